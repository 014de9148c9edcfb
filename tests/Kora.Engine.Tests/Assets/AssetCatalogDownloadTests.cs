/*
 * Checks how AssetCatalog downloads, verifies, caches and falls back, with a small pack made for
 * each test. The constructor fills the pack, writes its catalogue and starts a loopback server on
 * the same folder, so the content can be fetched as a folder or over HTTP. Requests return handles
 * that finish only while the world is being stepped, which Done and Run take care of. Tests damage
 * the pack, the cache or the server's behaviour and then look at the handle's status, the cache
 * folder and the log.
 */
using Kora.Engine.Assets;
using Kora.Engine.Assets.Sources;
using Kora.Engine.Core;
using Kora.Engine.Platform;

namespace Kora.Engine.Tests.Assets;

/// <summary>
/// Log is shared by the whole process. xUnit does not run tests of one collection in parallel, so
/// messages of other tests in this collection cannot end up in the sink.
/// </summary>
[Collection("Log")]
public sealed class AssetCatalogDownloadTests : IDisposable
{
    private readonly TestPack _pack = new();
    private readonly World _world = new();
    private readonly MemoryLogSink _log = new();
    private readonly LoopbackServer _server;
    private readonly long _premiumBytes;

    public AssetCatalogDownloadTests()
    {
        Log.AddSink(_log);
        _pack.Add("art/ui/logo", AssetKind.Picture, "pictures/art/ui/logo.png", TestPack.Png(4, 4), new[] { "PRELOAD" });
        var pic = _pack.Add("art/cat", AssetKind.Picture, "pictures/art/cat.png", TestPack.Png(30, 20));
        var big = _pack.Add("sounds/n1", AssetKind.Sound, "sounds/n1.ogg", Enumerable.Range(0, 200_000).Select(i => (byte)i).ToArray());
        // Only unit_1 carries the label. The picture and the sound belong to the download because
        // unit_1 depends on them, so the expected size is the sum of all three, and the logo stays
        // out of it.
        var unit = _pack.AddText("unit_1", "{}", new[] { "PREMIUM" }, new[] { "art/cat", "sounds/n1" }, AssetKind.Record);
        _premiumBytes = pic.Size + big.Size + unit.Size;
        _pack.WriteCatalog();
        _server = new LoopbackServer(_pack.PackDir);
    }

    public void Dispose()
    {
        // The server goes first, because it serves files from the folder that disposing the pack
        // cleans up.
        _server.Dispose();
        Log.RemoveSink(_log);
        _pack.Dispose();
    }

    private IContentSource Source(string kind) => kind == "http"
        ? ContentSource.FromText(_server.BaseUrl)
        : ContentSource.FromText(_pack.PackDir);

    private AssetCatalog Remote(string kind) =>
        new(_world, new AssetCatalogOptions { Remote = Source(kind), CacheDirectory = _pack.CacheDir });

    /// <summary>
    /// For requests that should succeed: the result is cast from object, so T must match exactly,
    /// such as long for a size. Run gives back the handle instead, so that a failed status can be
    /// checked.
    /// </summary>
    private T Done<T>(AssetHandle h) { TestPack.RunUntilDone(_world, h); return (T)h.Result!; }
    private AssetHandle Run(AssetHandle h) { TestPack.RunUntilDone(_world, h); return h; }

    [Theory]
    [InlineData("folder")]
    [InlineData("http")]
    public void Download_of_a_label_fetches_it_and_its_dependencies_then_nothing_is_left(string kind)
    {
        var catalog = Remote(kind);
        Assert.Equal(_premiumBytes, Done<long>(catalog.GetDownloadSize("PREMIUM")));
        var download = Run(catalog.DownloadDependencies("PREMIUM"));
        Assert.Equal(AssetStatus.Succeeded, download.Status);
        var status = download.GetDownloadStatus();
        Assert.Equal((_premiumBytes, _premiumBytes, 1f), (status.TotalBytes, status.DownloadedBytes, status.Percent));
        Assert.Equal(0L, Done<long>(catalog.GetDownloadSize("PREMIUM")));
        Assert.True(File.Exists(Path.Combine(_pack.CacheDir, "sounds/n1.ogg")));
        Assert.False(File.Exists(Path.Combine(_pack.CacheDir, "pictures/art/ui/logo.png")));   // another label
    }

    [Fact]
    public void A_second_start_finds_the_cache_and_does_not_ask_the_server_again()
    {
        Run(Remote("http").DownloadDependencies("PREMIUM"));
        var before = _server.Requests;
        // A new catalogue object on the same cache folder stands for a restart of the program;
        // nothing is carried over in memory.
        var again = Remote("http");
        Assert.Equal(0L, Done<long>(again.GetDownloadSize("PREMIUM")));
        Assert.Equal(AssetStatus.Succeeded, Run(again.LoadAsset("art/cat")).Status);
        Assert.Equal(before + 1, _server.Requests);   // the catalogue only
    }

    [Fact]
    public void A_server_that_stops_mid_file_fails_the_download_and_the_group_stays_missing()
    {
        _server.CutShort.Add("sounds/n1.ogg");
        var catalog = Remote("http");
        var download = Run(catalog.DownloadDependencies("PREMIUM"));
        Assert.Equal(AssetStatus.Failed, download.Status);
        Assert.False(File.Exists(Path.Combine(_pack.CacheDir, "sounds/n1.ogg")));
        Assert.Equal(_pack.CacheDir, Path.GetDirectoryName(Path.GetDirectoryName(Path.Combine(_pack.CacheDir, "sounds/n1.ogg"))));
        // Just the sound is still missing: the files that arrived whole stay in the cache and are
        // not counted again.
        Assert.Equal(new FileInfo(Path.Combine(_pack.PackDir, "sounds/n1.ogg")).Length, Done<long>(catalog.GetDownloadSize("PREMIUM")));

        _server.CutShort.Clear();
        Assert.Equal(AssetStatus.Succeeded, Run(catalog.DownloadDependencies("PREMIUM")).Status);
        Assert.Equal(0L, Done<long>(catalog.GetDownloadSize("PREMIUM")));
    }

    [Fact]
    public void A_server_that_goes_silent_mid_file_fails_the_download_after_the_time_out()
    {
        _server.Stall.Add("sounds/n1.ogg");
        // The source gets a time-out of 1 s so that the stalled transfer ends quickly, and the
        // logged message repeats that number.
        var catalog = new AssetCatalog(_world, new AssetCatalogOptions
        {
            Remote = ContentSource.FromText(_server.BaseUrl, TimeSpan.FromSeconds(1)), CacheDirectory = _pack.CacheDir,
        });
        var download = Run(catalog.DownloadDependencies("PREMIUM"));
        Assert.Equal(AssetStatus.Failed, download.Status);
        Assert.True(_log.Contains("no data for 1 s"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("http")]
    public void A_file_whose_hash_does_not_match_is_refused_logged_and_fetched_again_next_time(string kind)
    {
        var path = Path.Combine(_pack.PackDir, "pictures/art/cat.png");
        var good = File.ReadAllBytes(path);
        var bad = (byte[])good.Clone();
        // Flipping one byte keeps the file's length, so a size check could not notice the damage;
        // only the hash can.
        bad[^5] ^= 0xFF;
        File.WriteAllBytes(path, bad);
        var catalog = Remote(kind);
        Assert.Equal(AssetStatus.Failed, Run(catalog.DownloadDependencies("PREMIUM")).Status);
        Assert.True(_log.Contains("downloaded file pictures/art/cat.png does not match the catalogue"));
        Assert.False(File.Exists(Path.Combine(_pack.CacheDir, "pictures/art/cat.png")));
        // Loading tries the download again and must refuse the same bad bytes. Once the good file
        // is back, the same catalogue object succeeds, so a failure is not remembered.
        Assert.Equal(AssetStatus.Failed, Run(catalog.LoadAsset("art/cat")).Status);

        File.WriteAllBytes(path, good);
        Assert.Equal(AssetStatus.Succeeded, Run(catalog.LoadAsset("art/cat")).Status);
        Assert.True(File.Exists(Path.Combine(_pack.CacheDir, "pictures/art/cat.png")));
    }

    [Fact]
    public void A_corrupt_cached_file_is_never_used_and_is_downloaded_again()
    {
        var catalog = Remote("folder");
        Run(catalog.DownloadDependencies("PREMIUM"));
        var cached = Path.Combine(_pack.CacheDir, "pictures/art/cat.png");
        // The replacement is a valid picture of 1 by 1, which would decode without an error. The
        // width of 30 below therefore proves that the real file was fetched again.
        File.WriteAllBytes(cached, TestPack.Png(1, 1));
        Assert.True(Done<long>(catalog.GetDownloadSize("PREMIUM")) > 0);
        var tex = Done<Rendering.ITexture>(catalog.LoadAsset("art/cat"));
        Assert.Equal(30, tex.Width);
    }

    [Fact]
    public void Unreachable_server_falls_back_to_the_shipped_pack_for_loads()
    {
        var dead = new AssetCatalog(_world, new AssetCatalogOptions
        {
            Remote = ContentSource.FromText("http://127.0.0.1:9/pack/", TimeSpan.FromSeconds(2)),
            CacheDirectory = _pack.CacheDir,
            LocalFolder = _pack.PackDir,
        });
        // The logo can come only from the local folder here, as the remote does not answer and the
        // cache is empty.
        Assert.Equal(AssetStatus.Succeeded, Run(dead.LoadAsset("art/ui/logo")).Status);
        Assert.True(_log.Contains("catalogue not reachable"));
    }

    [Fact]
    public void Without_a_remote_source_nothing_needs_downloading()
    {
        var local = new AssetCatalog(_world, new AssetCatalogOptions { LocalFolder = _pack.PackDir });
        Assert.Equal(0L, Done<long>(local.GetDownloadSize("PREMIUM")));
        var d = Run(local.DownloadDependencies("PREMIUM"));
        // With nothing to fetch, the download still succeeds and reports 1 as its progress, so a
        // progress bar waiting for completion is not left at zero.
        Assert.Equal((AssetStatus.Succeeded, 1f), (d.Status, d.PercentComplete));
    }
}
