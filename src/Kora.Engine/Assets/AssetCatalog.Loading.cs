/*
 * Loads assets in two stages that meet in LoadAddresses. The public methods create a handle, pass
 * on a function that selects entries and return before the work is done, unless the asset is
 * already loaded. The background stage waits for the catalogue, orders the entries and reads their
 * bytes; CompleteLoad then decodes them on the main thread and finishes the handle. Both LoadAsset
 * and CompleteLoad use the shared _loaded table without a lock, so they belong on the main thread.
 * Each count raised there is matched by an address in the handle's Held list, which the release
 * walks.
 */
using System.Text;
using Kora.Engine.Hosting;
using Kora.Engine.Platform;

namespace Kora.Engine.Assets;

/// <summary>Loads by address, list of addresses and labels; decoding on the main thread.</summary>
public sealed partial class AssetCatalog
{
    /// <summary>Loads one asset by address. An address already loaded completes at once.</summary>
    public AssetHandle LoadAsset(string key)
    {
        var handle = new AssetHandle(key);
        // Completes before returning, so a listener added afterwards runs at once. Only this
        // address is counted, not its dependencies.
        if (_loaded.TryGetValue(key, out var hit))
        {
            hit.RefCount++;
            handle.Held.Add(key);
            handle.Succeed(hit.Value);
            return handle;
        }
        // The exception is thrown in the background work and reaches the caller as a failed
        // handle.
        LoadAddresses(handle, c => c.Find(key) is { } e ? new[] { e } : throw new KeyNotFoundException($"no asset with address \"{key}\""), single: true);
        return handle;
    }

    /// <summary>Loads every asset of a list of addresses (each once). Unknown or failing ones are logged and left out.</summary>
    public AssetHandle LoadAssets(IEnumerable<string> keys)
    {
        // Copied now because the selection runs later on another thread, when the caller may have
        // changed the collection.
        var list = keys.Distinct(StringComparer.Ordinal).ToList();
        var handle = new AssetHandle(string.Join(",", list));
        LoadAddresses(handle, c =>
        {
            var found = new List<CatalogEntry>();
            foreach (var k in list)
                if (c.Find(k) is { } e) found.Add(e);
                else Log.Error($"[AssetCatalog] ERROR: no asset with address \"{k}\"");
            // An empty request is no error and succeeds with an empty list; only a non-empty one
            // with no match fails.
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
        // Labels that match nothing give no roots, and the load succeeds with an empty list.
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
            // Errors are stored per entry instead of thrown, so one unreadable file does not stop
            // the others.
            foreach (var e in order)
            {
                try { fetched.Add((e, await GetVerifiedBytesAsync(e, null).ConfigureAwait(false), null)); }
                catch (Exception ex) { fetched.Add((e, null, ex.Message)); }
            }
            return (roots, fetched);
        }, result => CompleteLoad(handle, result.roots, result.fetched, single));
    }

    /// <summary>
    /// Adds an entry after the records it refers to: if A needs B and B needs C, the order is C, B,
    /// A.
    /// </summary>
    private static void Visit(Catalog catalog, CatalogEntry e, List<CatalogEntry> order, HashSet<string> seen, int depth)
    {
        // The seen set also ends cycles: with A and B referring to each other, starting at A gives
        // B, A, and B is decoded while A is still absent.
        if (!seen.Add(e.Address) || depth > 32) return;
        // Only records pull in dependencies, and only those that are records; a picture named by a
        // record is not loaded here.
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
            // Another operation may have loaded it meanwhile. The shared instance is kept, and the
            // bytes or error read here are ignored.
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
                // Enters with a count of 0; the loop over local raises it.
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
        // Released while still loading: Held was empty at that moment, so the counts just taken
        // are given back here.
        if (handle.Released) { ReleaseHeld(handle); }

        if (single)
        {
            var root = roots[0];
            // On failure the dependencies that did load are let go as well.
            if (local.TryGetValue(root.Address, out var v)) handle.Succeed(v);
            else { ReleaseHeld(handle); handle.Fail(failed.GetValueOrDefault(root.Address) ?? "not loaded"); }
            return;
        }
        // Keeps the order of the roots and leaves out dependencies. With one of three roots
        // failing, the load succeeds with two results.
        var results = roots.Where(r => local.ContainsKey(r.Address)).Select(r => local[r.Address]).ToList();
        if (results.Count == 0 && roots.Count > 0) { ReleaseHeld(handle); handle.Fail("nothing could be loaded"); }
        else handle.Succeed(results);
    }

    private object Decode(CatalogEntry entry, byte[] bytes, Func<string, object?> dependency)
    {
        // A registered decoder takes precedence over the built-in handling of its kind. Without
        // one, a record comes out as its raw bytes.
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
}
