using System.Net;
using Kora.Engine.Core;

namespace Kora_Server
{
    /// <summary>
    /// One HTTP request. It runs on a background thread; its outcome is handed back through the main-thread
    /// queue, so <see cref="IsDone"/> and the fields below only change on the main thread.
    /// </summary>
    public sealed class ServerRequest : IDisposable
    {
        public string Method { get; }
        public string Url { get; }
        public bool IsDone { get; private set; }
        /// <summary>True when a reply arrived in full (whatever its HTTP status).</summary>
        public bool Completed { get; private set; }
        public int HttpStatus { get; private set; }
        public string Error { get; private set; } = "";
        public byte[] Body { get; private set; } = Array.Empty<byte>();

        private readonly ServerForm? _form;

        private ServerRequest(string method, string url, ServerForm? form)
        {
            Method = method;
            Url = url;
            _form = form;
        }

        public static ServerRequest Get(string url) => new("GET", url, null);
        public static ServerRequest Post(string url, ServerForm form) => new("POST", url, form);

        private sealed record Outcome(bool Completed, int Status, string Error, byte[] Body);

        public void Send(HttpClient http, int timeOutSeconds, MainThreadQueue mainThread)
        {
            mainThread.RunInBackground(() => Transfer(http, timeOutSeconds), Finish,
                e => Finish(new Outcome(false, 0, e.Message, Array.Empty<byte>())));
        }

        private async Task<Outcome> Transfer(HttpClient http, int timeOutSeconds)
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, timeOutSeconds)));
            try
            {
                using var message = new HttpRequestMessage(Method == "POST" ? HttpMethod.Post : HttpMethod.Get, Url);
                if (_form != null) message.Content = _form.ToContent();
                using var reply = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                var body = await ReadLimited(reply.Content, timeout.Token).ConfigureAwait(false);
                if (body is null) return new Outcome(false, 0, $"Reply larger than {MaxReplyBytes} bytes", Array.Empty<byte>());
                var status = (int)reply.StatusCode;
                var error = status >= 400 ? $"HTTP/1.1 {status} {ReasonOf(reply.StatusCode, reply.ReasonPhrase)}" : "";
                return new Outcome(true, status, error, body);
            }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested)
            {
                return new Outcome(false, 0, "Request timeout", Array.Empty<byte>());
            }
            catch (HttpRequestException e)
            {
                return new Outcome(false, 0, e.Message, Array.Empty<byte>());
            }
            catch (IOException e)
            {
                // The connection broke while the body was being read.
                return new Outcome(false, 0, e.Message, Array.Empty<byte>());
            }
        }

        /// <summary>Largest reply body read; the service's replies are a few kilobytes, so more is a fault, not data.</summary>
        public const int MaxReplyBytes = 1024 * 1024;

        /// <summary>The body, or null once it grows past <see cref="MaxReplyBytes"/> (read no further).</summary>
        private static async Task<byte[]?> ReadLimited(HttpContent content, CancellationToken cancel)
        {
            await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            using var kept = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                if (kept.Length + n > MaxReplyBytes) return null;
                kept.Write(buffer, 0, n);
            }
            return kept.ToArray();
        }

        private static string ReasonOf(HttpStatusCode code, string? phrase) =>
            string.IsNullOrEmpty(phrase) ? code.ToString() : phrase;

        private void Finish(Outcome o)
        {
            Completed = o.Completed;
            HttpStatus = o.Status;
            Error = o.Error;
            Body = o.Body;
            IsDone = true;
        }

        public void Dispose() => Body = Array.Empty<byte>();
    }
}
