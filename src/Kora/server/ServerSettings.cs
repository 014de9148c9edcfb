namespace Kora_Server
{
    /// <summary>Per-build settings of the web service client.</summary>
    public sealed class ServerSettings
    {
        /// <summary>The API base URL; a missing final "/" is added.</summary>
        public string urlAPI { get; set; } = "http://127.0.0.1:5080/";
        /// <summary>Names this application to the service; sent as "proyectId".</summary>
        public string projectId { get; set; } = "kora-valencia";
        /// <summary>Seconds after which a request is abandoned.</summary>
        public int timeOut { get; set; } = 10;

        public static ServerSettings From(Kora.KoraSettings settings) => new()
        {
            urlAPI = settings.urlAPI,
            projectId = settings.projectId,
            timeOut = settings.timeOut > 0 ? settings.timeOut : 10,
        };
    }
}
