using System.Collections;
using System.Text;
using Kora.Engine.Platform;
using Kora.Engine.Routines;
using Kora_Utils;

namespace Kora_Server
{
    /// <summary>
    /// The only client of the web service. Asks for the service's status once when created; every
    /// operation is a routine the caller starts, ending with one call of its callback with a response record.
    /// </summary>
    public sealed partial class ServerManager : Singleton<ServerManager>
    {
        private static ServerSettings _pendingSettings = new();
        // One client for the whole run: connections are reused, each request carries its own time-out.
        private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

        public string urlAPI = "";
        public string projectId = "";
        public int timeOut = 10;

        private ServerStatus status = ServerStatus.OFFLINE;

        /// <summary>Settings used by the next manager created; the host sets them before the start scene.</summary>
        public static void Configure(ServerSettings settings) => _pendingSettings = settings ?? new ServerSettings();

        protected override void Awake()
        {
            base.Awake();
            if (!IsRegisteredInstance) return;
            urlAPI = WithFinalSlash(_pendingSettings.urlAPI);
            projectId = _pendingSettings.projectId ?? "";
            timeOut = _pendingSettings.timeOut > 0 ? _pendingSettings.timeOut : 10;
            // Owned by the object: the component is not enabled yet while it wakes up.
            World.Routines.Start(GetStatus(OnStartupStatus), GameObject);
        }

        private void OnStartupStatus(int code)
        {
            SetStatusFromCode(code);
            loaded = true;
        }

        private void SetStatusFromCode(int code)
        {
            status = code == 1 ? ServerStatus.ONLINE : ServerStatus.OFFLINE;
            Log.Warning("El server esta en estado: " + status);
        }

        public bool IsOnline() => status == ServerStatus.ONLINE;

        public ServerStatus GetServerStatus() => status;

        /// <summary>Asks the service's base URL for its status; calls back with its "CODE", 0 on any failure.</summary>
        public IEnumerator GetStatus(Action<int> callback)
        {
            yield return GetRequest(urlAPI, raw =>
            {
                if (raw.HasErrors())
                {
                    callback(0);
                    return;
                }
                if (!JsonMapper.TryMap<StatusCodeInfo>(raw.data, out var info, out var error))
                {
                    Log.Error("[ServerManager] ERROR al parsear el json: " + error);
                    callback(0);
                    return;
                }
                callback(info.CODE);
            });
        }

        /// <summary>Asks for the status again and updates <c>status</c>; then <paramref name="finished"/>(true).</summary>
        public IEnumerator CheckStatus(Action<bool> finished)
        {
            yield return GetStatus(SetStatusFromCode);
            finished(true);
        }

        public IEnumerator GetRequest(string url, Action<ServerResponseDataRAW> onResponseCallback) =>
            Run(ServerRequest.Get(url), onResponseCallback);

        public IEnumerator PostRequest(string url, ServerForm form, Action<ServerResponseDataRAW> onResponseCallback) =>
            Run(ServerRequest.Post(url, form), onResponseCallback);

        private IEnumerator Run(ServerRequest request, Action<ServerResponseDataRAW> onResponseCallback)
        {
            request.Send(Http, timeOut, World.MainThread);
            yield return Wait.Until(() => request.IsDone);
            var raw = GetServerResponseDataFromRequest(request);
            request.Dispose();
            onResponseCallback(raw);
        }

        public ServerResponseDataRAW GetServerResponseDataFromRequest(ServerRequest request)
        {
            var raw = new ServerResponseDataRAW();
            if (request.Completed && request.HttpStatus < 400)
            {
                raw.data = Encoding.UTF8.GetString(request.Body);
                if (raw.data.Length > 0 && raw.data[0] == '\uFEFF') raw.data = raw.data[1..]; // a byte-order mark is not content
                if (Platform.IsSet && Platform.Current.IsDevelopmentBuild)
                    Log.Info("Respuesta en bruto del server: " + TokenMask.Apply(raw.data));
                return raw;
            }
            var error = string.IsNullOrEmpty(request.Error) ? "Request failed" : request.Error;
            Log.Error("[ServerManager] Error en la request al server: " + error);
            raw.errorData = new ServerErrorData(-1, error);
            return raw;
        }

        /// <summary>The URL of a GET operation: base, path, then each value as one percent-encoded segment.</summary>
        public string BuildGetUrl(string relativePath, params string[] segments)
        {
            var sb = new StringBuilder(urlAPI).Append(relativePath);
            foreach (var s in segments) sb.Append('/').Append(Uri.EscapeDataString(s ?? ""));
            return sb.ToString();
        }

        public string BuildPostUrl(string relativePath) => urlAPI + relativePath;

        private static string WithFinalSlash(string? url)
        {
            url ??= "";
            return url.EndsWith('/') ? url : url + "/";
        }
    }
}
