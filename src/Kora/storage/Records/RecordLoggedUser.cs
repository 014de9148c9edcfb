namespace Kora_Storage
{
    /// <summary>The parent account logged in on this device.</summary>
    public class RecordLoggedUser
    {
        public string idUser { get; set; } = "";
        public string email { get; set; } = "";
        /// <summary>The session token in clear, in memory only; never log it.</summary>
        public string token { get; set; } = "";

        // Keeps the token out of anything that prints the record.
        public override string ToString() => $"RecordLoggedUser(idUser={idUser}, email={email})";
    }
}
