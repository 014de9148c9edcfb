/*
 * Loads, shares and releases assets through AssetCatalog, using a small pack written to disk.
 * xUnit builds a new instance for each test, so the pack, the world and the log sink start fresh.
 * A test creates a catalogue, starts a load and usually passes the handle to Run, which steps the
 * world until the operation ends; only then are its status, result and log lines read. Dispose
 * undoes what the constructor set up.
 */
using System.Text;
using Kora.Engine.Assets;
using Kora.Engine.Core;
using Kora.Engine.Platform;
using Kora.Engine.Rendering;

namespace Kora.Engine.Tests.Assets;

/// <summary>
/// Log is static and shared by the whole process; xUnit does not run classes of one collection in
/// parallel, so their sinks do not mix.
/// </summary>
[Collection("Log")]
public sealed class AssetCatalogLoadTests : IDisposable
{
    private readonly TestPack _pack = new();
    private readonly World _world = new();
    private readonly MemoryLogSink _log = new();

    public AssetCatalogLoadTests()
    {
        Log.AddSink(_log);
        _pack.Add("art/cat", AssetKind.Picture, "pictures/art/cat.png", TestPack.Png(7, 5), new[] { "PRELOAD" });
        _pack.AddText("item_1", "{\"name\":\"hat\"}", new[] { "PRELOAD" }, kind: AssetKind.Record);
        // Lists a record and a picture as dependencies, so a test can tell which kinds a record
        // load brings in with it.
        _pack.AddText("unit_1", "{\"prize\":\"item_1\"}", new[] { "PREMIUM", "PRIMERO" }, new[] { "item_1", "art/cat" }, AssetKind.Record);
        _pack.AddText("unit_2", "{\"prize\":\"item_1\"}", new[] { "PREMIUM", "SEGUNDO" }, new[] { "item_1" }, AssetKind.Record);
        // Must follow the last Add, because it writes out the entries gathered so far.
        _pack.WriteCatalog();
    }

    /// <summary>
    /// The sink has to be removed by hand, since Log outlives the test instance.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(_log);
        _pack.Dispose();
    }

    private sealed record Item(string Name);
    private sealed record Unit(Item? Prize);

    /// <summary>
    /// Each call returns a new catalogue with nothing loaded, so a test that checks sharing or
    /// release must keep one in a variable.
    /// </summary>
    private AssetCatalog LocalCatalog()
    {
        var catalog = new AssetCatalog(_world, new AssetCatalogOptions { LocalFolder = _pack.PackDir });
        // Tells the two record shapes apart by their text: item_1 contains "name" and becomes an
        // Item, while unit_1 holds only "prize", so its value item_1 is looked up through dep. The
        // cast gives a null Prize if that dependency is not an Item.
        catalog.RegisterDecoder(AssetKind.Record, (entry, bytes, dep) =>
        {
            var text = Encoding.UTF8.GetString(bytes);
            if (text.Contains("\"name\"")) return new Item(System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("name").GetString()!);
            var prize = System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("prize").GetString()!;
            return new Unit(dep(prize) as Item);
        });
        return catalog;
    }

    /// <summary>
    /// Returns the handle it was given, so a load can be started and finished in one expression.
    /// </summary>
    private AssetHandle Run(AssetHandle h) { TestPack.RunUntilDone(_world, h); return h; }

    [Fact]
    public void Picture_without_a_graphics_factory_keeps_the_size_from_the_png_header()
    {
        var h = Run(LocalCatalog().LoadAsset("art/cat"));
        Assert.Equal(AssetStatus.Succeeded, h.Status);
        var tex = Assert.IsAssignableFrom<ITexture>(h.Result);
        Assert.Equal((7, 5), (tex.Width, tex.Height));
    }

    [Fact]
    public void Record_receives_its_record_dependency_already_loaded_and_shares_it()
    {
        var catalog = LocalCatalog();
        var a = Run(catalog.LoadAsset("unit_1"));
        var b = Run(catalog.LoadAsset("unit_2"));
        var u1 = Assert.IsType<Unit>(a.Result);
        var u2 = Assert.IsType<Unit>(b.Result);
        Assert.Equal("hat", u1.Prize?.Name);
        // Same object, not merely equal: records compare by value, so Assert.Equal would also pass
        // for two separate copies.
        Assert.Same(u1.Prize, u2.Prize);
        Assert.False(catalog.IsLoaded("art/cat"));   // pictures are loaded by whoever shows them
    }

    [Fact]
    public void Second_load_of_a_loaded_address_is_done_at_once()
    {
        var catalog = LocalCatalog();
        var first = Run(catalog.LoadAsset("art/cat"));
        // Deliberately not passed to Run: the handle must be done without another world step.
        var second = catalog.LoadAsset("art/cat");
        Assert.True(second.IsDone);
        Assert.Same(first.Result, second.Result);
    }

    [Fact]
    public void Two_loads_in_flight_share_one_asset_and_each_holds_it()
    {
        var catalog = LocalCatalog();
        // Both loads are requested before the world steps, so the second one arrives while the
        // first is unfinished.
        var a = catalog.LoadAsset("art/cat");
        var b = catalog.LoadAsset("art/cat");
        Run(a);
        Run(b);
        Assert.Same(a.Result, b.Result);
        // Two loads need two releases: after the first the picture stays because b holds it, and
        // after the second it goes.
        catalog.Release(a);
        Assert.True(catalog.IsLoaded("art/cat"));
        catalog.Release(b);
        Assert.False(catalog.IsLoaded("art/cat"));
    }

    [Fact]
    public void Asset_reference_remembers_its_operation_until_released()
    {
        var catalog = LocalCatalog();
        var reference = new AssetReference("art/cat");
        var h = Run(reference.LoadAssetAsync(catalog));
        Assert.True(reference.IsValid());
        // Asking again returns the same handle and adds no hold, which is why the single release
        // below unloads the picture.
        Assert.Same(h, reference.LoadAssetAsync(catalog));
        reference.ReleaseAsset(catalog);
        Assert.False(reference.IsValid());
        Assert.False(catalog.IsLoaded("art/cat"));
    }

    /// <summary>
    /// A repeated key counts once and an unknown one is skipped, so unit_1, missing, unit_1 gives
    /// one result and still succeeds. The operation fails when no key can be loaded, as in the
    /// second row.
    /// </summary>
    [Theory]
    [InlineData(new[] { "unit_1", "missing", "unit_1" }, 1, true)]
    [InlineData(new[] { "missing" }, 0, false)]
    [InlineData(new[] { "unit_1", "unit_2" }, 2, true)]
    public void List_of_keys_loads_each_once_and_leaves_unknown_ones_out(string[] keys, int expected, bool succeeds)
    {
        var h = Run(LocalCatalog().LoadAssets(keys));
        Assert.Equal(succeeds, h.Status == AssetStatus.Succeeded);
        Assert.Equal(expected, h.ResultsAs<Unit>().Count);
        if (keys.Contains("missing")) Assert.True(_log.Contains("\"missing\""));
    }

    /// <summary>
    /// The last row separates union from intersection: both units carry PREMIUM and only unit_1
    /// carries PRIMERO, so the union has two entries where an intersection would have one. unit_1
    /// matches both labels yet is counted once.
    /// </summary>
    [Theory]
    [InlineData(new[] { "PRIMERO" }, new[] { "unit_1" })]
    [InlineData(new[] { "PRIMERO", "SEGUNDO" }, new[] { "unit_1", "unit_2" })]
    [InlineData(new[] { "PREMIUM", "PRIMERO" }, new[] { "unit_1", "unit_2" })]
    public void Labels_load_the_union_of_their_entries(string[] labels, string[] expected)
    {
        var catalog = LocalCatalog();
        var h = Run(catalog.LoadAssetsWithLabels(labels));
        Assert.Equal(expected.Length, h.ResultsAs<Unit>().Count);
    }

    [Fact]
    public void Release_keeps_an_asset_while_another_operation_holds_it_and_refuses_a_second_release()
    {
        var catalog = LocalCatalog();
        var a = Run(catalog.LoadAsset("unit_1"));
        var b = Run(catalog.LoadAsset("item_1"));
        Assert.True(catalog.Release(a));
        // item_1 was held twice, by unit_1 as its dependency and by b. Releasing a drops the first
        // hold only.
        Assert.True(catalog.IsLoaded("item_1"));
        Assert.False(catalog.IsLoaded("unit_1"));
        Assert.False(catalog.Release(a));
        Assert.True(_log.Contains("already released: unit_1"));
        catalog.Release(b);
        // Reaching zero shows that unit_1 gave back its hold on item_1, and that the refused
        // release changed nothing.
        Assert.Equal(0, catalog.LoadedCount);
    }

    [Fact]
    public void A_shipped_file_that_does_not_match_the_catalogue_is_refused()
    {
        // Replaces the file after the catalogue recorded its size and hash. The new bytes are
        // still a valid PNG, so the refusal comes from the comparison and not from decoding.
        File.WriteAllBytes(Path.Combine(_pack.PackDir, "pictures/art/cat.png"), TestPack.Png(8, 8));
        var h = Run(LocalCatalog().LoadAsset("art/cat"));
        Assert.Equal(AssetStatus.Failed, h.Status);
        Assert.True(_log.Contains("does not match the catalogue"));
    }

    [Fact]
    public void A_decoder_that_throws_fails_that_load_only()
    {
        var catalog = new AssetCatalog(_world, new AssetCatalogOptions { LocalFolder = _pack.PackDir });
        catalog.RegisterDecoder(AssetKind.Record, (e, _, _) => e.Address == "unit_2" ? throw new FormatException("bad record") : e.Address);
        var h = Run(catalog.LoadAssets(new[] { "unit_1", "unit_2" }));
        // The failed unit_2 is left out of the results while unit_1 is still delivered.
        Assert.Equal(new[] { "unit_1" }, h.ResultsAs<string>());
        Assert.True(_log.Contains("bad record"));
    }

    [Fact]
    public void Without_a_catalogue_every_load_fails_and_says_so()
    {
        var catalog = new AssetCatalog(_world, new AssetCatalogOptions { LocalFolder = Path.Combine(_pack.Root, "nowhere") });
        var h = Run(catalog.LoadAsset("art/cat"));
        Assert.Equal(AssetStatus.Failed, h.Status);
        Assert.True(_log.Contains("no catalogue could be read"));
    }

    [Fact]
    public void Completed_runs_on_the_main_thread_and_at_once_when_added_late()
    {
        var catalog = LocalCatalog();
        // The test's own thread calls World.Step, so it is the main thread of this world.
        var mainThread = Environment.CurrentManagedThreadId;
        var h = catalog.LoadAsset("art/cat");
        int? seenOn = null;
        h.Completed += _ => seenOn = Environment.CurrentManagedThreadId;
        Run(h);
        Assert.Equal(mainThread, seenOn);
        var late = false;
        // The operation has already ended, so the handler must run inside the += itself; no step
        // follows before the check.
        h.Completed += _ => late = true;
        Assert.True(late);
    }
}
