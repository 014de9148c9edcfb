/*
 * Downloads pack files relative to a base address that the constructor normalises and all fetches
 * share. FetchAsync checks the name, waits for the headers, then copies the body chunk by chunk
 * under an idle timer. A bad status, a stalled body or a short body ends in IOException, so
 * callers never receive partial bytes.
 */
namespace Kora.Engine.Assets.Sources;

/// <summary>A pack served over HTTP: file F is at base URL + F.</summary>
public sealed class HttpContentSource : IContentSource, IDisposable
{
    private readonly HttpClient _http;
    private readonly Uri _base;
    private readonly TimeSpan _idleTimeout;

    public HttpContentSource(Uri baseUri, TimeSpan timeout)
    {
        _idleTimeout = timeout;
        // Without the final slash, resolving "a.ogg" against ".../pack" would replace "pack"
        // instead of going below it.
        _base = baseUri.AbsoluteUri.EndsWith('/') ? baseUri : new Uri(baseUri.AbsoluteUri + "/");
        _http = new HttpClient { Timeout = timeout };
    }

    public string Description => _base.AbsoluteUri;

    public async Task<byte[]> FetchAsync(string file, Action<long>? progress, CancellationToken cancel)
    {
        if (!Catalog.IsSafeRelativePath(file)) throw new IOException($"refused path \"{file}\"");
        // Segments are escaped one by one so that "/" still separates them while a "#" in a name
        // becomes %23.
        var uri = new Uri(_base, string.Join('/', file.Split('/').Select(Uri.EscapeDataString)));
        using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new IOException($"HTTP {(int)response.StatusCode} for {uri}");
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        // The client's time-out ends at the headers; a body that stops arriving must not hang the download.
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        while (true)
        {
            // Rearmed before each read, so the limit covers one silence, not the whole download.
            idle.CancelAfter(_idleTimeout);
            int n;
            try { n = await stream.ReadAsync(chunk, idle.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                // A caller's own cancel fails the filter above and leaves as
                // OperationCanceledException.
                throw new IOException($"no data for {_idleTimeout.TotalSeconds:0.#} s from {uri}");
            }
            if (n == 0) break;
            buffer.Write(chunk, 0, n);
            progress?.Invoke(n);
        }
        // Null when the server declares no length; the check is then skipped.
        var expected = response.Content.Headers.ContentLength;
        if (expected is long len && len != buffer.Length)
            throw new IOException($"connection closed after {buffer.Length} of {len} bytes for {uri}");
        return buffer.ToArray();
    }

    public void Dispose() => _http.Dispose();
}
