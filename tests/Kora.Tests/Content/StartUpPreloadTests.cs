/*
 * Runs the assets manager through whole application starts and checks what the user would see of
 * the preload download. StartOnce builds a new game and manager, drives the download as a routine
 * and returns what its callbacks reported. Two calls with the same data directory model a first
 * and a second start, because the files there are all that is carried from one call to the next. A
 * further test starts the manager with no pack configured.
 */
using Kora.Engine.Core;
using Kora.Scenes;
using Kora.Tests.Support;
using Kora_Assets;
using Kora_Content;
using Kora_Utils;

namespace Kora.Tests.Content;

/// <summary>The start-up download of "PRELOAD" from the shipped pack into a fresh data directory, then a second start.</summary>
public class StartUpPreloadTests : IClassFixture<ShippedPack>
{
    private readonly ShippedPack _pack;
    public StartUpPreloadTests(ShippedPack pack) => _pack = pack;

    private static (int Shown, List<float> Fills, Translations_SO? Texts) StartOnce(string dataDir, string packDir)
    {
        using var game = new TestGame();
        var settings = new KoraSettings { ContentPackDirectory = packDir, DataDirectory = dataDir };
        var go = AssetsManagerBuilder.Build(game.World, settings);
        var manager = go.GetComponent<AssetsManager>()!;
        var shown = 0;
        var fills = new List<float>();
        var done = false;
        IEnumerator<object?> Run()
        {
            // The first callback counts how often the progress bar is asked to appear; the second
            // collects the reported fill values in order.
            yield return manager.DownloadGroupWithProgress(Utils.kAssetLabelPreload, () => shown++, fills.Add);
            // Reached only when the routine resumes after the yielded download, so done marks its
            // end.
            done = true;
        }
        game.World.Routines.Start(Run(), manager);
        // Waits for the translations as well as the routine, since the caller reads both results.
        // The real pack gets 60 s instead of the default 20.
        SmallPack.RunUntil(game.World, () => done && manager.downloadsTranslations != null, 60);
        Assert.True(AssetsManager.IsInitialized);
        return (shown, fills, manager.downloadsTranslations);
    }

    [Fact]
    public void Without_a_configured_pack_the_manager_still_starts_and_loads_fail_with_a_log_line()
    {
        using var game = new TestGame();
        // Settings without any directory: building must still succeed, and the failure must
        // surface on the load handle rather than as an exception.
        var manager = AssetsManagerBuilder.Build(game.World, new KoraSettings()).GetComponent<AssetsManager>()!;
        game.Step();
        Assert.True(AssetsManager.IsInitialized);
        var h = manager.Catalog.LoadAsset("default_users");
        SmallPack.RunUntil(game.World, () => h.IsDone);
        Assert.Equal(Kora.Engine.Assets.AssetStatus.Failed, h.Status);
        Assert.True(game.Log.Contains("no content pack or data directory configured"));
        Assert.True(manager.ArePremiumAssetsDownloaded());
    }

    [Fact]
    public void First_start_downloads_with_the_bar_and_the_second_start_shows_none()
    {
        // A unique folder guarantees that the first start finds nothing cached.
        var data = Path.Combine(Path.GetTempPath(), "kora-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = StartOnce(data, _pack.Dir);
            Assert.Equal(1, first.Shown);
            Assert.Equal(1f, first.Fills[^1]);
            // Pairs each fill with its successor, so the bar may pause but not run backwards: 0,
            // 0.5, 0.5, 1 passes and 0.5, 0.4 fails.
            Assert.True(first.Fills.Zip(first.Fills.Skip(1)).All(p => p.First <= p.Second));
            Assert.NotEmpty(first.Texts!.listTranslations);
            Assert.True(File.Exists(Path.Combine(data, ContentSetup.CacheFolderName, "records", "default_users.json")));

            var second = StartOnce(data, _pack.Dir);
            // With the cache filled by the first start, the bar must not be shown at all.
            Assert.Equal(0, second.Shown);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
