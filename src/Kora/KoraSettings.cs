namespace Kora
{
    /// <summary>Per-build settings, read by the desktop program from its settings file, the environment and flags.</summary>
    public sealed class KoraSettings
    {
        public string urlAPI { get; set; } = "http://127.0.0.1:5080";
        public string projectId { get; set; } = "";
        public int timeOut { get; set; } = 10;
        public string version { get; set; } = "";
        public string privacyPolicyUrl { get; set; } = "";
        public string helpUrl { get; set; } = "";
        public string changePasswordUrl { get; set; } = "";
        public string supportEmail { get; set; } = "";
        public string supportEmailSubject { get; set; } = "";
        /// <summary>Where content is downloaded from: a folder or an http(s) URL; empty means the shipped pack.</summary>
        public string contentSource { get; set; } = "";
        /// <summary>The shipped content pack (a folder next to the program, or the repository's content/pack).</summary>
        public string ContentPackDirectory { get; set; } = "";
        public string DataDirectory { get; set; } = "";
        /// <summary>Development builds log more (raw server replies with tokens masked, download sizes).</summary>
        public bool developmentBuild { get; set; }
    }
}
