using System.Text;
using Kora.Engine.Assets.Sources;
using Kora.Engine.Audio;
using Kora.Engine.Core;
using Kora.Engine.Hosting;
using Kora.Engine.Platform;
using Kora.Engine.Rendering;

namespace Kora.Engine.Assets;

/// <summary>
/// The addressable content of the game: load by address, by a list of addresses, by labels; the
/// download size of a label and the download of everything it needs; release. File reads and HTTP
/// run in the background; results, decoding and completions happen on the main thread
/// (<see cref="World.MainThread"/>). Loaded assets are shared and counted per address: each
/// operation holds what it loaded until it is released.
/// </summary>
public sealed class AssetCatalog : IWorldSystem
{
    private sealed class Loaded
    {
        public required object Value;
        public int RefCount;
    }

    private readonly World _world;
    private readonly AssetCatalogOptions _options;
    private readonly ContentCache? _cache;
    private readonly Dictionary<AssetKind, AssetDecoder> _decoders = new();
    private readonly Dictionary<string, Loaded> _loaded = new(StringComparer.Ordinal);
    private readonly TaskCompletionSource<Catalog?> _catalogReady = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private AssetHandle? _initHandle;

    public AssetCatalog(World world, AssetCatalogOptions options)
    {
        _world = world;
        _options = options;
        if (options.Remote != null)
        {
            if (options.CacheDirectory == null) throw new ArgumentException("a remote source needs a cache directory");
            _cache = new ContentCache(options.CacheDirectory);
        }
    }

    /// <summary>Decodes pictures and fonts; null: the host's (<see cref="HostServices"/>), else size-only stand-ins.</summary>
    public IGraphicsFactory? Graphics { get; set; }
    /// <summary>Decodes sounds; null: the host's device, else sounds stay encoded.</summary>
    public IAudioDevice? Audio { get; set; }

    /// <summary>The catalogue once read, else null.</summary>
    public Catalog? Catalog { get; private set; }
    public bool IsReady => Catalog != null;

    /// <summary>Number of addresses currently loaded (held by at least one operation).</summary>
    public int LoadedCount => _loaded.Count;
    public bool IsLoaded(string address) => _loaded.ContainsKey(address);

    public void RegisterDecoder(AssetKind kind, AssetDecoder decoder) => _decoders[kind] = decoder;

    /// <summary>Reads the catalogue: from the remote source (kept in the cache), else the cached copy, else the shipped one.</summary>
    public AssetHandle Initialize()
    {
        if (_initHandle != null) return _initHandle;
        var handle = _initHandle = new AssetHandle("Initialize");
        Run(handle, async () =>
        {
            try { return await ReadCatalogAsync().ConfigureAwait(false); }
            catch (Exception e)
            {
                Log.Error($"[AssetCatalog] ERROR: reading the catalogue failed: {e.Message}");
                return ((Catalog?)null, "");
            }
        }, result =>
        {
            var (catalog, from) = result;
            if (catalog == null)
            {
                _catalogReady.TrySetResult(null);
                Log.Error("[AssetCatalog] ERROR: no catalogue could be read");
                handle.Fail("no catalogue");
                return;
            }
            foreach (var p in catalog.Problems) Log.Error($"[AssetCatalog] ERROR: catalogue entry refused: {p}");
            Catalog = catalog;
            _catalogReady.TrySetResult(catalog);
            Log.Info($"[AssetCatalog] catalogue with {catalog.Entries.Count} entries from {from}");
            handle.Succeed(catalog);
        });
        return handle;
    }

    private async Task<(Catalog?, string)> ReadCatalogAsync()
    {
        if (_options.Remote != null)
        {
            try
            {
                var bytes = await _options.Remote.FetchAsync(Catalog.FileName, null, CancellationToken.None).ConfigureAwait(false);
                var catalog = Catalog.Parse(Encoding.UTF8.GetString(bytes));
                _cache!.WriteRaw(Catalog.FileName, bytes);
                return (catalog, _options.Remote.Description);
            }
            catch (Exception e)
            {
                Log.Warning($"[AssetCatalog] ATENCION: catalogue not reachable at {_options.Remote.Description}: {e.Message}");
            }
            var cached = Path.Combine(_cache!.Root, Catalog.FileName);
            if (TryParseFile(cached) is { } c) return (c, cached);
        }
        if (_options.LocalFolder != null)
        {
            var local = Path.Combine(_options.LocalFolder, Catalog.FileName);
            if (TryParseFile(local) is { } c) return (c, local);
        }
        return (null, "");
    }

    private static Catalog? TryParseFile(string path)
    {
        try { return File.Exists(path) ? Catalog.Parse(File.ReadAllText(path)) : null; }
        catch (Exception e)
        {
            Log.Error($"[AssetCatalog] ERROR: unreadable catalogue {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Called off the main thread; the public operations have already started the reading.</summary>
    private Task<Catalog?> CatalogTask() => _catalogReady.Task;

    // ---- loading ------------------------------------------------------------------------------

    /// <summary>Loads one asset by address. An address already loaded completes at once.</summary>
    public AssetHandle LoadAsset(string key)
    {
        var handle = new AssetHandle(key);
        if (_loaded.TryGetValue(key, out var hit))
        {
            hit.RefCount++;
            handle.Held.Add(key);
            handle.Succeed(hit.Value);
            return handle;
        }
        LoadAddresses(handle, c => c.Find(key) is { } e ? new[] { e } : throw new KeyNotFoundException($"no asset with address \"{key}\""), single: true);
        return handle;
    }

    /// <summary>Loads every asset of a list of addresses (each once). Unknown or failing ones are logged and left out.</summary>
    public AssetHandle LoadAssets(IEnumerable<string> keys)
    {
        var list = keys.Distinct(StringComparer.Ordinal).ToList();
        var handle = new AssetHandle(string.Join(",", list));
        LoadAddresses(handle, c =>
        {
            var found = new List<CatalogEntry>();
            foreach (var k in list)
                if (c.Find(k) is { } e) found.Add(e);
                else Log.Error($"[AssetCatalog] ERROR: no asset with address \"{k}\"");
            if (found.Count == 0 && list.Count > 0) throw new KeyNotFoundException("none of the addresses is in the catalogue");
            return found;
        }, single: false);
        return handle;
    }

    /// <summary>Loads every asset that carries any of the labels.</summary>
    public AssetHandle LoadAssetsWithLabels(IEnumerable<string> labels)
    {
        var list = labels.ToList();
        var handle = new AssetHandle("labels:" + string.Join(",", list));
        LoadAddresses(handle, c => c.WithAnyLabel(list).ToList(), single: false);
        return handle;
    }

    private void LoadAddresses(AssetHandle handle, Func<Catalog, IReadOnlyList<CatalogEntry>> select, bool single)
    {
        // Bytes are read even for addresses loaded now: another owner may release them before this completes.
        Run(handle, async () =>
        {
            var catalog = await CatalogTask().ConfigureAwait(false) ?? throw new InvalidOperationException("catalogue unavailable");
            var roots = select(catalog);
            // Records need the records they refer to decoded first: dependencies before dependants.
            var order = new List<CatalogEntry>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var r in roots) Visit(catalog, r, order, seen, 0);
            var fetched = new List<(CatalogEntry Entry, byte[]? Bytes, string? Error)>();
            foreach (var e in order)
            {
                try { fetched.Add((e, await GetVerifiedBytesAsync(e, null).ConfigureAwait(false), null)); }
                catch (Exception ex) { fetched.Add((e, null, ex.Message)); }
            }
            return (roots, fetched);
        }, result => CompleteLoad(handle, result.roots, result.fetched, single));
    }

    private static void Visit(Catalog catalog, CatalogEntry e, List<CatalogEntry> order, HashSet<string> seen, int depth)
    {
        if (!seen.Add(e.Address) || depth > 32) return;
        if (e.Kind == AssetKind.Record)
            foreach (var d in e.Dependencies)
                if (catalog.Find(d) is { Kind: AssetKind.Record } dep) Visit(catalog, dep, order, seen, depth + 1);
        order.Add(e);
    }

    private void CompleteLoad(AssetHandle handle, IReadOnlyList<CatalogEntry> roots,
        List<(CatalogEntry Entry, byte[]? Bytes, string? Error)> fetched, bool single)
    {
        var failed = new Dictionary<string, string>(StringComparer.Ordinal);
        var local = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (entry, bytes, error) in fetched)
        {
            if (_loaded.TryGetValue(entry.Address, out var hit)) { local[entry.Address] = hit.Value; continue; }
            if (error != null || bytes == null)
            {
                failed[entry.Address] = error ?? "unavailable";
                continue;
            }
            try
            {
                var value = Decode(entry, bytes, a => local.GetValueOrDefault(a) ?? _loaded.GetValueOrDefault(a)?.Value);
                local[entry.Address] = value;
                _loaded[entry.Address] = new Loaded { Value = value };
            }
            catch (Exception ex)
            {
                failed[entry.Address] = "could not decode: " + ex.Message;
            }
        }
        foreach (var (address, why) in failed)
            Log.Error($"[AssetCatalog] ERROR: could not load \"{address}\": {why}");

        // The handle holds every address it brought in or reused, dependencies included.
        foreach (var address in local.Keys)
        {
            _loaded[address].RefCount++;
            handle.Held.Add(address);
        }
        if (handle.Released) { ReleaseHeld(handle); }

        if (single)
        {
            var root = roots[0];
            if (local.TryGetValue(root.Address, out var v)) handle.Succeed(v);
            else { ReleaseHeld(handle); handle.Fail(failed.GetValueOrDefault(root.Address) ?? "not loaded"); }
            return;
        }
        var results = roots.Where(r => local.ContainsKey(r.Address)).Select(r => local[r.Address]).ToList();
        if (results.Count == 0 && roots.Count > 0) { ReleaseHeld(handle); handle.Fail("nothing could be loaded"); }
        else handle.Succeed(results);
    }

    private object Decode(CatalogEntry entry, byte[] bytes, Func<string, object?> dependency)
    {
        if (_decoders.TryGetValue(entry.Kind, out var custom)) return custom(entry, bytes, dependency);
        var host = Graphics == null || Audio == null ? _world.GetSystem<HostServices>() : null;
        var graphics = Graphics ?? host?.Graphics ?? HeadlessPictures;
        var audio = Audio ?? host?.Audio;
        return entry.Kind switch
        {
            AssetKind.Picture => graphics.CreateTexture(bytes),
            AssetKind.Font => graphics.CreateFont(entry.Address, bytes),
            AssetKind.Sound => audio != null ? audio.Decode(bytes, entry.Address) : new EncodedSound(entry.Address, bytes),
            AssetKind.Text => Encoding.UTF8.GetString(bytes),
            _ => bytes,
        };
    }

    private static readonly HeadlessGraphicsFactory HeadlessPictures = new();

    // ---- files ---------------------------------------------------------------------------------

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

    // ---- downloads -----------------------------------------------------------------------------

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

    // ---- release -------------------------------------------------------------------------------

    /// <summary>Ends an operation and lets go of what it loaded. False (and a warning) when it was already released.</summary>
    public bool Release(AssetHandle handle)
    {
        if (handle.Released)
        {
            Log.Warning($"[AssetCatalog] ATENCION: release of an operation already released: {handle.DebugName}");
            return false;
        }
        handle.Released = true;
        ReleaseHeld(handle);
        return true;
    }

    private void ReleaseHeld(AssetHandle handle)
    {
        foreach (var address in handle.Held)
            if (_loaded.TryGetValue(address, out var l) && --l.RefCount <= 0) _loaded.Remove(address);
        handle.Held.Clear();
    }

    // ---- plumbing ------------------------------------------------------------------------------

    private void Run<T>(AssetHandle handle, Func<Task<T>> work, Action<T> done)
    {
        if (handle != _initHandle) Initialize();
        _world.MainThread.RunInBackground(work, done, e =>
        {
            Log.Error($"[AssetCatalog] ERROR: {handle.DebugName}: {e.Message}");
            handle.Fail(e.Message);
        });
    }
}
