/*
 * Accepts connections in a background loop and serves each on its own task, one request per
 * connection. Serve reads the request, maps its path to a file under the root and sends the whole
 * file, half of it, or a 404. Tests put names into CutShort or Stall before requesting those
 * files. Dispose cancels the token that both the accept loop and the stalled answers wait on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kora.Engine.Tests.Assets;

/// <summary>
/// A tiny HTTP/1.1 server on a loopback port serving a folder. Files named in <see cref="CutShort"/>
/// are announced with their full length and the connection is closed half-way.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; BaseUrl can report it once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly string _root;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer(string root)
    {
        _root = root;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public HashSet<string> CutShort { get; } = new();
    /// <summary>Files sent half-way, after which the connection stays open and silent.</summary>
    public HashSet<string> Stall { get; } = new();
    /// <summary>
    /// A field, because Interlocked.Increment needs a reference to it. Requests answered with 404
    /// count too.
    /// </summary>
    public int Requests;
    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/pack/";

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            var requestLine = await reader.ReadLineAsync() ?? "";
            // Skips the headers up to the blank line, or to the end of the stream.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
            Interlocked.Increment(ref Requests);
            // Takes the second word of the request line: "GET /pack/a%20b.png HTTP/1.1" gives
            // "/pack/a b.png", and then the file "a b.png".
            var path = Uri.UnescapeDataString(requestLine.Split(' ').ElementAtOrDefault(1) ?? "/");
            var file = path.StartsWith("/pack/") ? path["/pack/".Length..] : "";
            var full = Path.Combine(_root, file);
            if (file.Length == 0 || file.Contains("..") || !File.Exists(full))
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                return;
            }
            var body = await File.ReadAllBytesAsync(full);
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
            if (CutShort.Contains(file)) { await stream.WriteAsync(body.AsMemory(0, body.Length / 2)); client.Client.Shutdown(SocketShutdown.Both); return; }
            if (Stall.Contains(file))
            {
                await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
                // Holds the connection open until Dispose cancels the token; leaving the method
                // then closes the client.
                try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch (OperationCanceledException) { }
                return;
            }
            await stream.WriteAsync(body);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
