namespace Kora_Server
{
    /// <summary>State of the synchroniser; see <see cref="SynchroManager"/>.</summary>
    public enum tStatusForSynchro { NOT_AVAILABLE = 0, AVAILABLE = 1, SYNCHING = 2, SYNCHRONIZED = 3, ERROR = 4 }
}
