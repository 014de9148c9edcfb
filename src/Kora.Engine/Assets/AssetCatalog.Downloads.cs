using System.Text;
using Kora.Engine.Hosting;
using Kora.Engine.Platform;

namespace Kora.Engine.Assets;

/// <summary>Download size of a label and the download of everything it needs.</summary>
public sealed partial class AssetCatalog
{
    /// <summary>Bytes still to download for everything the label needs (a boxed long). 0 without a remote source.</summary>
    public AssetHandle GetDownloadSize(string label)
    {
        var handle = new AssetHandle("size:" + label);
        Run(handle, async () =>
        {
            var catalog = await CatalogTask().ConfigureAwait(false) ?? throw new InvalidOperationException("catalogue unavailable");
            if (_options.Remote == null) return 0L;
            return Missing(catalog, label).Sum(e => e.Size);
        }, size => handle.Succeed(size));
        return handle;
    }

    private IEnumerable<CatalogEntry> Missing(Catalog catalog, string label) =>
        catalog.WithDependencies(catalog.WithAnyLabel(new[] { label })).DistinctBy(e => e.File).Where(e => !_cache!.Has(e)).ToList();

    /// <summary>
    /// Downloads into the cache every file the label needs that is not there yet. Progress in
    /// <see cref="AssetHandle.GetDownloadStatus"/>. Fails when any file could not be had; the files
    /// that arrived intact stay cached, so a later attempt fetches only the rest.
    /// </summary>
    public AssetHandle DownloadDependencies(string label)
    {
        var handle = new AssetHandle("download:" + label);
        Run(handle, async () =>
        {
            var catalog = await CatalogTask().ConfigureAwait(false) ?? throw new InvalidOperationException("catalogue unavailable");
            if (_options.Remote == null) { handle.SetTotalBytes(0); return new List<string>(); }
            var missing = Missing(catalog, label).ToList();
            handle.SetTotalBytes(missing.Sum(e => e.Size));
            var failures = new List<string>();
            await Parallel.ForEachAsync(missing, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, _options.ParallelDownloads) },
                async (entry, _) =>
                {
                    long received = 0;
                    try
                    {
                        await DownloadAsync(entry, n => { received += n; handle.AddDownloadedBytes(n); }).ConfigureAwait(false);
                    }
                    catch (Exception e)
                    {
                        handle.AddDownloadedBytes(-received);
                        lock (failures) failures.Add($"{entry.File}: {e.Message}");
                    }
                }).ConfigureAwait(false);
            return failures;
        }, failures =>
        {
            if (failures.Count == 0) { handle.Succeed(label); return; }
            foreach (var f in failures) Log.Error($"[AssetCatalog] ERROR: download of \"{label}\" failed: {f}");
            handle.Fail($"{failures.Count} file(s) of \"{label}\" could not be downloaded");
        });
        return handle;
    }
}
