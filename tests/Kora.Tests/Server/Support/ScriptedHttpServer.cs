/*
 * Implements just enough HTTP over a TcpListener for tests to control replies and inspect raw
 * requests. The constructor starts listening and launches AcceptLoop, which hands each connection
 * to its own Serve task; that task reads one request, records it, asks Script for a reply, writes
 * it and closes the connection. Tests share the request queue and the Script property with those
 * tasks. Dispose ends the loop and releases replies that are left hanging.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kora.Tests.Server.Support;

/// <summary>
/// RawTarget stays exactly as sent, so tests can check percent-encoding; only Form decodes.
/// </summary>
public sealed record RecordedRequest(string Method, string RawTarget, IReadOnlyDictionary<string, string> Headers, string Body)
{
    /// <summary>The form fields in the order they were sent, decoded.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Form => Body.Length == 0
        ? Array.Empty<KeyValuePair<string, string>>()
        : Body.Split('&').Select(p =>
        {
            // Splitting happens before decoding, so an encoded "&" or "=" stays inside its value.
            // Only the first "=" separates: "a=b=c" gives key "a" and value "b=c", and a part
            // without one gets an empty value.
            var eq = p.IndexOf('=');
            string Dec(string s) => WebUtility.UrlDecode(s);
            return eq < 0 ? KeyValuePair.Create(Dec(p), "") : KeyValuePair.Create(Dec(p[..eq]), Dec(p[(eq + 1)..]));
        }).ToList();
}

/// <summary>What the scripted server answers: a status, a content type and a body, or nothing at all.</summary>
public sealed record ScriptedReply(int Status, string Body, string ContentType = "application/json", bool Hang = false)
{
    public static ScriptedReply Json(string body) => new(200, body);
    public static ScriptedReply Html(string body, int status = 200) => new(status, body, "text/html");
    public static ScriptedReply Text(string body, int status = 200) => new(status, body, "text/plain");
    /// <summary>
    /// The status 0 is never written, because Serve checks Hang before it builds a response.
    /// </summary>
    public static readonly ScriptedReply NoAnswer = new(0, "", Hang: true);
}

/// <summary>A tiny HTTP/1.1 server on a loopback port that answers from a script and records every request.</summary>
public sealed class ScriptedHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Serve tasks add to it while the test thread reads, so it has to be a concurrent collection.
    /// </summary>
    private readonly ConcurrentQueue<RecordedRequest> _requests = new();

    /// <summary>
    /// Read once per request, so a test can replace it between calls.
    /// </summary>
    public Func<RecordedRequest, ScriptedReply> Script { get; set; } = _ => ScriptedReply.Json("{\"CODE\":1}");
    public string BaseUrl { get; }
    /// <summary>
    /// Returns a snapshot; a list taken earlier does not grow when more requests arrive.
    /// </summary>
    public IReadOnlyList<RecordedRequest> Requests => _requests.ToArray();

    public ScriptedHttpServer()
    {
        // Must come before the port is read, since port 0 is replaced by a real one only when the
        // listener starts.
        _listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = AcceptLoop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes this throw, which is how the
            // loop normally ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a connection that is left hanging does not keep others from being
            // accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request is null) return;
            // Recorded before the reply is written, so a client that has its answer can count on
            // the request being in Requests.
            _requests.Enqueue(request);
            var reply = Script(request);
            if (reply.Hang)
            {
                // Keeps the connection open and silent until Dispose cancels the token; returning
                // at once would close it and look like a broken connection instead of a time-out.
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            // Content-Length counts bytes and not characters: "é" is one character but two bytes
            // in UTF-8.
            var body = Encoding.UTF8.GetBytes(reply.Body);
            var head = $"HTTP/1.1 {reply.Status} {ReasonOf(reply.Status)}\r\nContent-Type: {reply.ContentType}; charset=utf-8\r\n" +
                       $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(body);
            await stream.FlushAsync();
        }
        catch (Exception)
        {
            // A client that went away is not the test's concern.
        }
    }

    private static string ReasonOf(int status) => status switch
    {
        200 => "OK", 404 => "Not Found", 500 => "Internal Server Error", 503 => "Service Unavailable", _ => "Status",
    };

    /// <summary>
    /// Returns null when the client closes before the headers are complete, and Serve then records
    /// nothing.
    /// </summary>
    private static async Task<RecordedRequest?> ReadRequest(NetworkStream stream)
    {
        // Reads one byte at a time so as to stop exactly at the blank line and leave the body in
        // the stream.
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var l in lines.Skip(1).Where(l => l.Contains(':')))
            headers[l[..l.IndexOf(':')].Trim()] = l[(l.IndexOf(':') + 1)..].Trim();
        // A request without the header, such as a plain GET, is taken to have an empty body.
        var length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0;
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            // One read may return only part of the body, so the loop goes on until the announced
            // length has arrived or the client closes; in that case the part received is kept.
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) break;
            read += n;
        }
        return new RecordedRequest(first[0], first[1], headers, Encoding.UTF8.GetString(body, 0, read));
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        // Cancelling releases the hanging replies and the accept loop; stopping the listener then
        // frees the port.
        _stop.Cancel();
        _listener.Stop();
    }
}
