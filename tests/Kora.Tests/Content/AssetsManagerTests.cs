/*
 * Tests AssetsManager against a small content pack written to disk, with no network: a folder
 * plays the remote source. The constructor builds the pack, then each test calls Start to put the
 * catalog, language manager and asset manager into a TestGame world. Time moves only through Step,
 * Advance and SmallPack.RunUntil, so popup delays are driven by hand while background work is
 * waited for. The tests cover the premium download popup, the release of loaded assets, sprite
 * references and the start-up group download.
 */
using Kora.Engine.Assets;
using Kora.Engine.Assets.Sources;
using Kora.Engine.Core;
using Kora.Engine.Rendering;
using Kora.Engine.Tweens;
using Kora.Tests.Support;
using Kora_Assets;
using Kora.Engine.UI;
using Kora.Scenes;
using Kora_Content;
using Kora_Language;
using Kora_Visores;

namespace Kora.Tests.Content;

public sealed class AssetsManagerTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly SmallPack _pack = new();
    private AssetsManager _manager = null!;
    private AssetCatalog _catalog = null!;
    /// <summary>
    /// Counts how often the popup is built, to prove that one download request opens just one.
    /// </summary>
    private int _popups;
    private AssetsDownloaderController? _popup;
    /// <summary>
    /// Kept apart from the popup so that the fill can still be read after the popup object is
    /// destroyed.
    /// </summary>
    private Image? _bar;

    public AssetsManagerTests()
    {
        _pack.Picture("art/ui/logo", 4, 4, "PRELOAD");
        _pack.Picture("art/cat", 30, 20, "PREMIUM");
        // The record names art/cat both as its image and as a dependency, and both sit in the
        // PREMIUM group, whose download size the tests rely on.
        _pack.Record(new FichaSelectionWithButtons_SO { id = "F1", imagen = "art/cat" }, new[] { "PREMIUM" }, "art/cat");
        var texts = new Translations_SO { id = "texts_downloads" };
        // The table holds only these two texts, so the cancel label must come from elsewhere. The
        // English value "x" would show at once if the wrong language were picked.
        foreach (var (id, val) in new[] { (LocalizedTextsDefinitions.DOWNLOADS_PUEDES_DESCARGAR, "Pots descarregar"), (LocalizedTextsDefinitions.DOWNLOADS_DESCARGAR, "Descarrega") })
            texts.listTranslations.Add(new LocalizedText { idLocalizedText = id, translations = { new TextWithTranslation(Language.Val, val), new TextWithTranslation(Language.Eng, "x") } });
        _pack.Record(texts, new[] { "PRELOAD" });
        // Write comes after all entries are added and before any Start, since the catalog reads
        // the pack from its folder.
        _pack.Write();
    }

    public void Dispose()
    {
        // The game goes first, because its catalog may still be reading from the pack's folder.
        _game.Dispose();
        _pack.Dispose();
    }

    private World W => _game.World;

    /// <summary>
    /// With remote true, the pack must be downloaded into a cache under the game's data directory;
    /// with false, it is read in place and nothing needs downloading.
    /// </summary>
    private void Start(bool remote)
    {
        _catalog = new AssetCatalog(W, remote
            ? new AssetCatalogOptions { Remote = new FolderContentSource(_pack.Dir), CacheDirectory = Path.Combine(_game.DataDirectory, "content-cache") }
            : new AssetCatalogOptions { LocalFolder = _pack.Dir });
        // Registered before the manager exists, because the manager loads a text record of its own
        // and records need this decoder.
        _catalog.RegisterDecoder(AssetKind.Record, ContentRecordDecoder.Decode);
        W.AddSystem(_catalog);
        W.CreateObject("LanguageManager").AddComponent(new LanguageManager { listTranslations = SharedTexts.Load() });
        var go = W.CreateObject("AssetsManager");
        _manager = go.AddComponent(new AssetsManager { downloadPopupTemplate = new Template("Popup", BuildPopup) });
        _game.Step();
    }

    /// <summary>
    /// Passed to the manager as its popup template, so it runs when the manager opens the popup and
    /// captures the parts that the tests press and inspect.
    /// </summary>
    private GameObject BuildPopup(GameObject parent)
    {
        _popups++;
        var root = DownloadPopupBuilder.Build(parent);
        _popup = root.GetComponent<AssetsDownloaderController>();
        _bar = _popup!.imgLoadProgress;
        return root;
    }

    /// <summary>
    /// Without a remote source there is no positive size to wait for, so this waits until the
    /// catalog is ready and no background or main-thread work is left.
    /// </summary>
    private void WaitSize() => SmallPack.RunUntil(W, () => _catalog.IsReady && W.MainThread.PendingBackgroundWork == 0 && W.MainThread.IsEmpty);

    [Fact]
    public void Premium_counts_as_downloaded_until_the_size_is_known_and_a_zero_size_offers_nothing()
    {
        Start(remote: true);
        Assert.True(AssetsManager.IsInitialized);
        // After a single step the size is still unknown, and unknown counts as downloaded. Once a
        // size above zero arrives, the answer turns to false.
        Assert.True(_manager.ArePremiumAssetsDownloaded());
        SmallPack.RunUntil(W, () => _manager.downloadSizeForPremiumAssets > 0);
        Assert.False(_manager.ArePremiumAssetsDownloaded());
    }

    [Fact]
    public void Without_a_remote_source_premium_is_downloaded()
    {
        Start(remote: false);
        WaitSize();
        _game.Step(5);
        Assert.True(_manager.ArePremiumAssetsDownloaded());
    }

    [Fact]
    public void Download_popup_confirms_downloads_once_fills_the_bar_and_clears_the_size()
    {
        Start(remote: true);
        SmallPack.RunUntil(W, () => _manager.downloadSizeForPremiumAssets > 0);
        var raised = 0;
        _manager.eventOnPremiumAssetsDownloaded.AddListener(() => raised++);
        _manager.DownloadPremiumAssets();
        _game.Step();
        SmallPack.RunUntil(W, () => _manager.downloadsTranslations != null);
        // The popup exists but stays hidden at first; 0.35 s later its confirmation panel is
        // showing.
        Assert.False(_popup!.canvas!.ActiveSelf);
        _game.Advance(0.35);
        Assert.True(_popup.canvas.ActiveSelf);
        Assert.True(_popup.panelConfirmation!.ActiveSelf);
        Assert.False(_popup.panelDownload!.ActiveSelf);
        // The title keeps its spelling, while the button text "Descarrega" is shown in capitals.
        Assert.Equal(("Pots descarregar", "DESCARREGA", "CANCEL·LAR"), (_popup.txtConfirmationTitle!.Value, _popup.txtBtnDownload!.Value, _popup.txtBtnCancel!.Value));

        var completions = 0;
        _popup.eventOnDownloadCompleted.AddListener(_ => completions++);
        _popup.ClickDownload();
        _game.Advance(0.1);
        _popup.ClickDownload();   // second tap inside 0.3 s
        // Brings the time since the first tap to 0.35 s, past the 0.3 s during which the second
        // tap arrived. Only one download may result.
        _game.Advance(0.25);
        Assert.True(_popup.panelDownload.ActiveSelf);
        Assert.False(_popup.panelConfirmation.ActiveSelf);
        // Hold the object now, since the popup closes and is destroyed once the download ends.
        var popupObject = _popup.GameObject;
        SmallPack.RunUntil(W, () => completions > 0 || popupObject.IsDestroyed);
        // An extra second gives a wrongly repeated completion time to arrive before the count is
        // checked.
        _game.Advance(1);
        Assert.Equal(1, completions);
        Assert.Equal(1f, _bar!.FillAmount);
        Assert.Equal(1, raised);
        Assert.True(_manager.ArePremiumAssetsDownloaded());
        _game.Advance(0.6);
        Assert.True(popupObject.IsDestroyed);
        Assert.Equal(1, _popups);
    }

    [Fact]
    public void Completion_for_another_label_keeps_the_size_but_releases_the_operation()
    {
        Start(remote: true);
        SmallPack.RunUntil(W, () => _manager.downloadSizeForPremiumAssets > 0);
        var op = _catalog.DownloadDependencies("PRELOAD");
        SmallPack.RunUntil(W, () => op.IsDone);
        // Calls the handler directly with a finished PRELOAD operation. The premium size must
        // stay, as the label differs, but the handle is released whatever the label.
        _manager.OnAssetsDownloadCompleted(new AssetDownloadInfo(op, "PRELOAD"));
        Assert.False(_manager.ArePremiumAssetsDownloaded());
        Assert.False(op.IsValid());
    }

    [Fact]
    public void A_failed_download_fills_the_bar_reports_nothing_and_is_offered_again()
    {
        Start(remote: true);
        SmallPack.RunUntil(W, () => _manager.downloadSizeForPremiumAssets > 0);
        // The file is removed after the size is known, so the popup still offers the download and
        // the failure comes during the transfer.
        File.Delete(Path.Combine(_pack.Dir, "pictures/art/cat.png"));
        var raised = 0;
        _manager.eventOnPremiumAssetsDownloaded.AddListener(() => raised++);
        _manager.DownloadPremiumAssets();
        _game.Advance(0.35);
        _popup!.ClickDownload();
        var popupObject = _popup.GameObject;
        SmallPack.RunUntil(W, () => popupObject.IsDestroyed);
        // A full bar therefore does not mean success: no event is raised and the size is kept, so
        // premium still counts as missing.
        Assert.Equal(1f, _bar!.FillAmount);
        Assert.Equal(0, raised);
        Assert.False(_manager.ArePremiumAssetsDownloaded());
    }

    [Fact]
    public void Cancelling_at_the_confirmation_closes_without_downloading()
    {
        Start(remote: true);
        _manager.DownloadPremiumAssets();
        _game.Advance(0.35);
        var popupObject = _popup!.GameObject;
        var completions = 0;
        _popup.eventOnDownloadCompleted.AddListener(_ => completions++);
        _popup.ClickNo();
        // A second tap on a closing popup must change nothing.
        _popup.ClickNo();
        _game.Advance(0.6);
        Assert.True(popupObject.IsDestroyed);
        Assert.Equal(0, completions);
        // The cache folder is the one set in Start; the missing picture proves that no transfer
        // took place.
        Assert.False(File.Exists(Path.Combine(_game.DataDirectory, "content-cache/pictures/art/cat.png")));
    }

    [Fact]
    public void Release_of_a_list_warns_for_an_entry_already_released_and_releases_the_others()
    {
        Start(remote: false);
        var a = _catalog.LoadAsset("art/cat");
        var b = _catalog.LoadAsset("art/ui/logo");
        SmallPack.RunUntil(W, () => a.IsDone && b.IsDone);
        var before = _manager.listAssetsLoaded.ToList();   // the manager's own text table
        var infoA = _manager.AddAsset(a, true);
        var infoB = _manager.AddAsset(b, true);
        // A second handle to art/cat, added with false. The checks below show that such an entry
        // survives both release calls.
        var fixedOne = _manager.AddAsset(_catalog.LoadAsset("art/cat"), false);
        // Released behind the manager's back, so infoA now holds a dead handle.
        _catalog.Release(a);
        _manager.ReleaseAssets(new List<AssetInfo> { infoA, infoB, fixedOne });
        // One warning is for infoA and one for fixedOne; only infoB is released and leaves the
        // list.
        Assert.Equal(2, _game.Log.Count("El asset no se ha podido liberar: "));
        Assert.False(b.IsValid());
        Assert.Equal(before.Append(infoA).Append(fixedOne), _manager.listAssetsLoaded);
        _manager.ReleaseAllAssetsLoaded();
        // Releasing everything does drop infoA, despite its dead handle, but still keeps fixedOne
        // and the manager's own entries.
        Assert.Equal(before.Append(fixedOne), _manager.listAssetsLoaded);
    }

    /// <summary>
    /// Adds nothing, so the test sees only the behaviour of AssetsLoadingBase.
    /// </summary>
    private sealed class Loader : AssetsLoadingBase { }

    [Fact]
    public void A_loading_component_gives_its_loads_back_when_disabled()
    {
        Start(remote: false);
        var h = _catalog.LoadAsset("art/cat");
        SmallPack.RunUntil(W, () => h.IsDone);
        var loader = W.CreateObject("Loader").AddComponent<Loader>();
        loader.AddToAssetsLoaded(_manager.AddAsset(h, true));
        Assert.True(loader.IsLoaded());
        loader.numItemsToLoad++;   // one more on its way
        Assert.False(loader.IsLoaded());
        // Disabling the object is the only trigger: the component empties its list and releases
        // the handle. As h was the only load of art/cat here, the catalog unloads it too.
        loader.GameObject.SetActive(false);
        Assert.Empty(loader.listAssetsLoaded);
        Assert.False(h.IsValid());
        Assert.False(_catalog.IsLoaded("art/cat"));
    }

    [Fact]
    public void Loading_the_same_reference_twice_waits_only_the_first_time()
    {
        Start(remote: false);
        var record = _catalog.LoadAsset("F1");
        SmallPack.RunUntil(W, () => record.IsDone);
        var ficha = Assert.IsType<FichaSelectionWithButtons_SO>(record.Result);
        Sprite? first = null, second = null;
        W.Routines.Start(_manager.LoadSpriteReference(ficha.imagen, t => first = t), _manager);
        SmallPack.RunUntil(W, () => first != null);
        var routine = _manager.LoadSpriteReference(ficha.imagen, t => second = t);
        // Driven by hand for a single step: the callback must run before the first yield, which
        // holds only when the sprite is already loaded.
        routine.MoveNext();
        Assert.Same(first, second);
        Assert.Equal(30, second!.Texture.Width);
    }

    [Fact]
    public void A_reference_that_cannot_load_logs_and_never_calls_back()
    {
        Start(remote: false);
        var called = false;
        var done = false;
        // The callback is expected never to run, so it cannot signal the end. This wrapper passes
        // each yielded value on and sets done when the inner routine finishes.
        IEnumerator<object?> Run()
        {
            var r = _manager.LoadSpriteReference(new AssetReference("art/none"), _ => called = true);
            while (r.MoveNext()) yield return r.Current;
            done = true;
        }
        W.Routines.Start(Run(), _manager);
        SmallPack.RunUntil(W, () => done);
        Assert.False(called);
        Assert.True(_game.Log.Contains("[AssetsManager] ERROR: No se ha podido cargar el sprite con referencia: art/none"));
    }

    [Fact]
    public void Start_up_group_download_shows_no_bar_when_nothing_is_missing()
    {
        Start(remote: true);
        var shown = 0;
        var fills = new List<float>();
        var finished = false;
        IEnumerator<object?> Run()
        {
            var r = _manager.DownloadGroupWithProgress("PRELOAD", () => shown++, fills.Add);
            while (r.MoveNext()) yield return r.Current;
            finished = true;
        }
        W.Routines.Start(Run(), _manager);
        SmallPack.RunUntil(W, () => finished);
        // On the first run the group is missing, so the bar is shown once and the last reported
        // fill is 1.
        Assert.Equal((1, 1f), (shown, fills[^1]));

        // Reset both before running the same routine again; with finished still true, RunUntil
        // would have nothing to wait for. Now the group is cached, so the bar must not appear.
        finished = false;
        shown = 0;
        W.Routines.Start(Run(), _manager);
        SmallPack.RunUntil(W, () => finished);
        Assert.Equal(0, shown);
    }
}
