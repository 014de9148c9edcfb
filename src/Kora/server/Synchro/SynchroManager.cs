using System.Collections;
using Kora.Engine.Events;
using Kora.Engine.Platform;
using Kora_Storage;
using Kora_Utils;

namespace Kora_Server
{
    /// <summary>
    /// Brings the selected player's data on the device and on the web service together: downloads it
    /// when the service holds a later change, then sends every pending row of every player. The later
    /// date of last change wins; there is no merge.
    /// </summary>
    public partial class SynchroManager : Singleton<SynchroManager>
    {
        public tStatusForSynchro status = tStatusForSynchro.NOT_AVAILABLE;
        public readonly GameEvent eventOnStartDownloadFromServer = new();
        /// <summary>Raised exactly once per download half, whatever its outcome.</summary>
        public readonly GameEvent eventOnCompletedDownloadFromServer = new();

        protected override void Awake()
        {
            if (!Register()) return;
            World.DontDestroyOnLoad(GameObject);
            status = IsAvailable() ? tStatusForSynchro.AVAILABLE : tStatusForSynchro.NOT_AVAILABLE;
            Log.Info("SynchroManager inicializado.");
            loaded = true;
        }

        /// <summary>The device is linked and the service answered its status query.</summary>
        public bool IsAvailable()
        {
            var type = AppManager.Instance?.ConnectionType ?? AppConnectionType.NO_CONNECTION;
            return type != AppConnectionType.NO_CONNECTION && (ServerManager.Instance?.IsOnline() ?? false);
        }

        public tStatusForSynchro GetStatus() => status;

        public bool IsSynching() => status == tStatusForSynchro.SYNCHING;

        /// <summary>The download half to its end, then the upload half. Start it on this object (<see cref="Synchronize"/>).</summary>
        public IEnumerator SynchroWithServer()
        {
            yield return new Shielded(CheckDataNotDownloadedFromServerForCurrentUser());
            CheckDataNotUploadedToServer();
        }

        /// <summary>
        /// Ends a routine that fails instead of letting the failure stop the whole run: the pending rows
        /// are still sent after a download half that broke.
        /// </summary>
        private sealed class Shielded : IEnumerator
        {
            private readonly IEnumerator inner;
            public Shielded(IEnumerator inner) => this.inner = inner;
            public object? Current => inner.Current;
            public void Reset() => inner.Reset();

            public bool MoveNext()
            {
                try
                {
                    return inner.MoveNext();
                }
                catch (Exception e)
                {
                    Log.Error("[SynchroManager] ERROR: La descarga de datos del server ha fallado: " + e.Message);
                    return false;
                }
            }
        }

        /// <summary>Runs a synchronisation on this object, so it outlives the screen that asked for it.</summary>
        public void Synchronize() => GameObject.StartRoutine(SynchroWithServer());
    }
}
