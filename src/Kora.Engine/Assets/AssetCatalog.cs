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
public sealed partial class AssetCatalog : IWorldSystem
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
