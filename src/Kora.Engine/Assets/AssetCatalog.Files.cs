using System.Text;
using Kora.Engine.Hosting;
using Kora.Engine.Platform;

namespace Kora.Engine.Assets;

/// <summary>Where an entry's verified bytes come from: cache, remote source, shipped pack.</summary>
public sealed partial class AssetCatalog
{
    /// <summary>
    /// The entry's bytes, checked against the catalogue. With a remote source: the cache, else a
    /// download (stored only when it matches), else the shipped copy. Background threads only.
    /// </summary>
    private async Task<byte[]> GetVerifiedBytesAsync(CatalogEntry entry, Action<long>? progress)
    {
        string? remoteError = null;
        if (_options.Remote != null)
        {
            if (_cache!.TryRead(entry) is { } cached) return cached;
            try { return await DownloadAsync(entry, progress).ConfigureAwait(false); }
            catch (Exception e) { remoteError = e.Message; }
        }
        if (_options.LocalFolder != null)
        {
            var path = Path.Combine(_options.LocalFolder, entry.File);
            if (File.Exists(path))
            {
                var bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
                if (ContentCache.Matches(entry, bytes)) return bytes;
                Log.Error($"[AssetCatalog] ERROR: shipped file {entry.File} does not match the catalogue; refused");
            }
        }
        throw new IOException(remoteError ?? $"file {entry.File} not found");
    }

    private async Task<byte[]> DownloadAsync(CatalogEntry entry, Action<long>? progress)
    {
        var bytes = await _options.Remote!.FetchAsync(entry.File, progress, CancellationToken.None).ConfigureAwait(false);
        if (!ContentCache.Matches(entry, bytes))
        {
            Log.Error($"[AssetCatalog] ERROR: downloaded file {entry.File} does not match the catalogue (size {bytes.Length}, expected {entry.Size}); refused");
            throw new InvalidDataException($"hash mismatch for {entry.File}");
        }
        _cache!.Write(entry, bytes);
        return bytes;
    }
}
