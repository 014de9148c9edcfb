/*
 * Keeps the shared list of loaded operations, loads referenced assets on request and runs the
 * premium download. Start requests the popup's text table and the missing premium size, and both
 * can arrive later. DownloadPremiumAssets opens the popup, whose completion event comes back to
 * OnAssetsDownloadCompleted, where a success sets the size to zero and fires
 * eventOnPremiumAssetsDownloaded. Components built on AssetsLoadingBase return their entries
 * through ReleaseAssets. The routines that load a reference share one path and leave their
 * operations out of the list.
 */
using System.Collections;
using Kora.Engine.Assets;
using Kora.Engine.Audio;
using Kora.Engine.Core;
using Kora.Engine.Events;
using Kora.Engine.Platform;
using Kora.Engine.Rendering;
using Kora.Engine.Routines;
using Kora.Engine.UI;
using Kora_Utils;

namespace Kora_Assets
{
    /// <summary>
    /// The register of every load that a component wants released later, the size of the premium group
    /// still to download and the popup that downloads it. The catalogue itself is the world's
    /// <see cref="AssetCatalog"/> system.
    /// </summary>
    public class AssetsManager : Singleton<AssetsManager>
    {
        public string labelForPreload = Utils.kAssetLabelPreload;
        public string labelForFreemium = Utils.kAssetLabelFreemium;
        public string labelForPremium = Utils.kAssetLabelPremium;
        /// <summary>The download popup, built on demand (scene data).</summary>
        public Template? downloadPopupTemplate;
        /// <summary>Where popups are created; the manager's own object when unset.</summary>
        public GameObject? popupParent;

        /// <summary>Address of the download popup's text table, loaded when the manager starts.</summary>
        public string downloadsTranslationsAddress = "texts_downloads";
        public Translations_SO? downloadsTranslations;

        public List<AssetInfo> listAssetsLoaded = new();
        /// <summary>
        /// Bytes of the premium group still missing; zero is what ArePremiumAssetsDownloaded reads
        /// as complete. Filled by the size query in Start and zeroed after a successful download.
        /// </summary>
        public long downloadSizeForPremiumAssets;
        public GameEvent eventOnPremiumAssetsDownloaded = new();

        /// <summary>The catalogue the game loads from; set by the host as a world system.</summary>
        public AssetCatalog Catalog => World.GetSystem<AssetCatalog>()
            ?? throw new InvalidOperationException("no asset catalogue in the world");

        protected override void Start()
        {
            // Set before the text table and the premium size have arrived, so it says nothing
            // about either.
            loaded = true;
            if (downloadsTranslations == null && downloadsTranslationsAddress.Length > 0)
            {
                var texts = Catalog.LoadAsset(downloadsTranslationsAddress);
                // Registered as not releasable, so ReleaseAllAssetsLoaded leaves the table in
                // place for later popups.
                AddAsset(texts, false);
                texts.Completed += h =>
                {
                    // A table assigned while the load was running wins over the loaded one. A
                    // failed load or a result of another type leaves the field null, and the
                    // popups are then left alone.
                    downloadsTranslations ??= h.Result as Translations_SO;
                    if (downloadsTranslations == null) return;
                    // Popups opened before the table arrived have empty labels and are filled in
                    // now. Inactive ones are included because a popup may still be waiting out its
                    // opening delay; those with a table keep it.
                    foreach (var popup in World.FindComponents<AssetsDownloaderController>(includeInactive: true).Where(p => p.translations == null))
                    {
                        popup.translations = downloadsTranslations;
                        popup.SetTexts();
                    }
                };
            }
            StartRoutine(GetDownloadSizeForPremiumAssets(size =>
            {
                downloadSizeForPremiumAssets = size;
                if (Platform.IsSet && Platform.Current.IsDevelopmentBuild)
                    Log.Info("***Tamaño de descarga para assets premium: " + size);
            }));
        }

        /// <summary>
        /// The caller has to keep the returned object for ReleaseAssets: AssetInfo defines no
        /// equality of its own, so the register finds an entry by reference.
        /// </summary>
        public AssetInfo AddAsset(AssetHandle handle, bool canBeReleased)
        {
            var info = new AssetInfo(handle, canBeReleased);
            listAssetsLoaded.Add(info);
            return info;
        }

        public void ReleaseAssets(List<AssetInfo> listAssets)
        {
            // Iterates over a copy, because a caller may pass the register itself and Remove would
            // then break the enumeration. The caller's list is not emptied here unless it is the
            // register; AssetsLoadingBase clears its own afterwards.
            foreach (var info in listAssets.ToList())
            {
                if (info.canBeReleased && info.operationHandle.IsValid())
                {
                    Catalog.Release(info.operationHandle);
                    listAssetsLoaded.Remove(info);
                }
                else
                {
                    Log.Warning("El asset no se ha podido liberar: " + info.operationHandle.DebugName);
                }
            }
        }

        public void ReleaseAllAssetsLoaded()
        {
            // Drops each releasable entry from the register, even one whose operation is no longer
            // valid; info.Release skips the catalogue call for those. ReleaseAssets, by contrast,
            // keeps such entries and logs them.
            foreach (var info in listAssetsLoaded.Where(i => i.canBeReleased).ToList())
            {
                info.Release(Catalog);
                listAssetsLoaded.Remove(info);
            }
        }

        public IEnumerator LoadSpriteReference(AssetReference reference, Action<Sprite> callback) =>
            LoadReference(reference, r => AsSprite(r, reference), callback, "[AssetsManager] ERROR: No se ha podido cargar el sprite con referencia: ");

        /// <summary>
        /// Delivers a sprite too: a texture result is wrapped by AsSprite.
        /// </summary>
        public IEnumerator LoadTextureReference(AssetReference reference, Action<Sprite> callback) =>
            LoadReference(reference, r => AsSprite(r, reference), callback, "[AssetsManager] ERROR: No se ha podido cargar la textura con referencia: ");

        public IEnumerator LoadAudioClipReference(AssetReference reference, Action<ISoundData> callback) =>
            LoadReference(reference, r => r as ISoundData, callback, "[AssetsManager] ERROR: No se ha podido cargar el audio clip con referencia: ");

        /// <summary>
        /// Holds its textures weakly, so the cache alone does not keep a picture alive. Later
        /// requests for the same texture get the sprite made first, under the name given then.
        /// </summary>
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ITexture, Sprite> Sprites = new();

        /// <summary>A loaded picture as a sprite covering the whole texture (one sprite per texture).</summary>
        public static Sprite? AsSprite(object? result, string name) => result switch
        {
            Sprite s => s,
            ITexture t => Sprites.GetValue(t, tex => Sprite.Create(tex, name)),
            _ => null,
        };

        /// <summary>Shared load routine: the reference's own operation when valid, otherwise a new one; not registered.</summary>
        private IEnumerator LoadReference<T>(AssetReference reference, Func<object?, T?> convert, Action<T> callback, string error) where T : class
        {
            // The reference already has an operation, so its result is shared instead of starting
            // a second load. A finished one calls back without waiting a frame.
            if (reference.IsValid())
            {
                if (reference.OperationHandle!.IsDone)
                {
                    if (convert(reference.OperationHandle.Result) is { } ready) callback(ready);
                    yield break;
                }
                yield return reference.OperationHandle.WaitForCompletion();
                if (convert(reference.OperationHandle.Result) is { } late) callback(late);
                else Log.Error(error + reference.RuntimeKey);
                yield break;
            }
            if (!reference.RuntimeKeyIsValid())
            {
                Log.Error(error + reference.RuntimeKey);
                yield break;
            }
            // The operation is started through the reference, and the callback runs only if it
            // succeeded and the result converts to the wanted type.
            var handle = reference.LoadAssetAsync(Catalog);
            yield return handle.WaitForCompletion();
            if (handle.Status == AssetStatus.Succeeded && convert(handle.Result) is { } asset) callback(asset);
            else Log.Error(error + reference.RuntimeKey);
        }

        public string GetLabelForPremiumAssets() => labelForPremium;

        public bool ArePremiumAssetsDownloaded() => downloadSizeForPremiumAssets == 0;

        public void DownloadPremiumAssets()
        {
            if (downloadPopupTemplate == null)
            {
                Log.Error("[AssetsManager] ERROR: no download popup template");
                return;
            }
            var popup = downloadPopupTemplate.Instantiate(popupParent ?? GameObject);
            popup.RectTransform.AnchoredPosition = System.Numerics.Vector2.Zero;
            var controller = popup.GetComponentInChildren<AssetsDownloaderController>(includeInactive: true);
            if (controller == null)
            {
                Log.Error("[AssetsManager] ERROR: the download popup has no AssetsDownloaderController");
                World.Destroy(popup);
                return;
            }
            // Stays null if the table is still loading; the handler in Start then supplies it.
            controller.translations ??= downloadsTranslations;
            controller.DownloadAssetsWithKeyAfterDelay(labelForPremium, 0.3f);
            // Attaching after the call loses nothing, because the event needs a click on the
            // download button and comes at least 1.5 s after it (0.5 s delay plus 1 s with the bar
            // full).
            controller.eventOnDownloadCompleted.AddListener(OnAssetsDownloadCompleted);
        }

        public void OnAssetsDownloadCompleted(AssetDownloadInfo info)
        {
            if (info.asyncOperationHandle.Status == AssetStatus.Succeeded && info.assetKey == labelForPremium)
            {
                Log.Info("Assets premium marcados como descargados");
                // The size is zeroed before the event, so a listener that asks
                // ArePremiumAssetsDownloaded gets true.
                SetPremiumAssetsAsDownloaded();
                eventOnPremiumAssetsDownloaded.Invoke();
            }
            // Done for failed downloads and other labels too, since the popup hands over the
            // operation without releasing it.
            if (info.asyncOperationHandle.IsValid()) Catalog.Release(info.asyncOperationHandle);
        }

        public IEnumerator GetDownloadSizeForPremiumAssets(Action<long> callback)
        {
            var handle = Catalog.GetDownloadSize(labelForPremium);
            while (!handle.IsDone) yield return null;
            // A failed query, or a result that is not a long, is passed on as 0. The callback gets
            // its value before the operation is released.
            callback(handle.Status == AssetStatus.Succeeded && handle.Result is long size ? size : 0);
            Catalog.Release(handle);
        }

        public void SetPremiumAssetsAsDownloaded() => downloadSizeForPremiumAssets = 0;

        /// <summary>
        /// The start-up download of one group: nothing is shown when nothing is missing; otherwise
        /// <paramref name="showProgress"/> is called once and <paramref name="setFill"/> every 0.5 s, ending at 1.
        /// A failed download still ends the step (it is not reported).
        /// </summary>
        public IEnumerator DownloadGroupWithProgress(string label, Action showProgress, Action<float> setFill)
        {
            var op = Catalog.DownloadDependencies(label);
            // Waits for a known total, because 0 bytes read too early would look like nothing to
            // download.
            yield return Wait.Until(() => op.IsDone || op.TotalBytesKnown);
            if (op.GetDownloadStatus().TotalBytes == 0)
            {
                // The operation can still be running with nothing to fetch, so it is finished
                // before being released.
                yield return op.WaitForCompletion();
                Catalog.Release(op);
                yield break;
            }
            showProgress();
            // A download lasting 1.2 s sets the bar at 0, 0.5 and 1.0 s; the check at 1.5 s finds
            // it done, and the final 1 is set below.
            while (!op.IsDone)
            {
                setFill(op.GetDownloadStatus().Percent);
                yield return Wait.Seconds(0.5);
            }
            setFill(1f);
            Catalog.Release(op);
        }
    }
}
