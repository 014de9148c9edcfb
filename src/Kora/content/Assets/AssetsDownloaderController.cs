using System.Collections;
using System.Numerics;
using Kora.Engine.Assets;
using Kora.Engine.Core;
using Kora.Engine.Events;
using Kora.Engine.Platform;
using Kora.Engine.Routines;
using Kora.Engine.Tweens;
using Kora_Language;

namespace Kora_Assets
{
    /// <summary>
    /// The popup that offers a group download (confirmation card) and shows its progress (download card).
    /// One popup serves one download and destroys itself when it closes. Its references come from the
    /// popup's builder; the text slots receive the label texts.
    /// </summary>
    public class AssetsDownloaderController : Component
    {
        public Translations_SO? translations;
        public GameObject? downloadProgress;
        public IHasFill? imgLoadProgress;
        public GameObject? canvas;
        public GameObject? panelConfirmation;
        public GameObject? panelDownload;
        public Action<string>? txtConfirmationTitle;
        public Action<string>? txtConfirmationSubTitle;
        public Action<string>? txtDownloadTitle;
        public Action<string>? txtBtnCancel;
        public Action<string>? txtBtnDownload;
        public Action<string>? txtBtnCancelDownload;

        public GameEvent<AssetDownloadInfo> eventOnDownloadCompleted = new();
        public string currentAssetsKeyForDownload = "";
        public bool blockedButtons;
        public GameObject? currentVisiblePanel;

        private bool _closing;

        protected override void Start()
        {
            blockedButtons = false;
            txtConfirmationTitle?.Invoke(Own(LocalizedTextsDefinitions.DOWNLOADS_PUEDES_DESCARGAR));
            txtConfirmationSubTitle?.Invoke(Own(LocalizedTextsDefinitions.DOWNLOADS_NECESITAS_ESPACIO_LIBRE));
            txtDownloadTitle?.Invoke(Own(LocalizedTextsDefinitions.DOWNLOADS_DESCARGANDO_CONTENIDOS));
            txtBtnCancel?.Invoke(Shared(LocalizedTextsDefinitions.VARIOS_CANCELAR).ToUpperInvariant());
            txtBtnDownload?.Invoke(Own(LocalizedTextsDefinitions.DOWNLOADS_DESCARGAR).ToUpperInvariant());
            txtBtnCancelDownload?.Invoke(Own(LocalizedTextsDefinitions.DOWNLOADS_CANCELAR_DESCARGA).ToUpperInvariant());
        }

        private string Own(LocalizedTextsDefinitions id) =>
            translations != null && LanguageManager.Instance is { } lm ? lm.GetTranslationForListOfTexts(translations.GetTranslationsForTextId(id)) : "";

        private static string Shared(LocalizedTextsDefinitions id) =>
            LanguageManager.Instance?.GetTranslationForTextDefinition(id) ?? "";

        public void DownloadAssetsWithKeyAfterDelay(string key, float delay)
        {
            currentAssetsKeyForDownload = key;
            StartRoutine(Wait.Then(delay, () =>
            {
                blockedButtons = false;
                currentVisiblePanel = panelConfirmation;
                ShowPanel(panelConfirmation);
                panelDownload?.SetActive(false);
                canvas?.SetActive(true);
            }));
        }

        public void ClickDownload()
        {
            if (blockedButtons) return;
            blockedButtons = true;
            StartRoutine(Wait.Then(0.3, () =>
            {
                blockedButtons = false;
                panelConfirmation?.SetActive(false);
                currentVisiblePanel = panelDownload;
                ShowPanel(panelDownload);
                if (imgLoadProgress != null) imgLoadProgress.FillAmount = 0;
                downloadProgress?.SetActive(true);
                canvas?.SetActive(true);
            }));
            StartRoutine(DownloadAfterDelay(0.5));
        }

        private IEnumerator DownloadAfterDelay(double delay)
        {
            yield return Wait.Seconds(delay);
            var catalog = World.GetSystem<AssetCatalog>();
            if (catalog == null)
            {
                Log.Error("[AssetsDownloaderController] ERROR: no asset catalogue");
                yield break;
            }
            var key = currentAssetsKeyForDownload;
            var op = catalog.DownloadDependencies(key);
            while (!op.IsDone)
            {
                if (imgLoadProgress != null) imgLoadProgress.FillAmount = op.GetDownloadStatus().Percent;
                yield return Wait.Seconds(0.5);
            }
            if (imgLoadProgress != null) imgLoadProgress.FillAmount = 1;
            yield return Wait.Seconds(1);
            if (_closing) yield break;
            eventOnDownloadCompleted.Invoke(new AssetDownloadInfo(op, key));
            Close();
        }

        public void ClickNo()
        {
            if (blockedButtons) return;
            blockedButtons = true;
            Close();
        }

        public void ClickCancelDownload()
        {
            if (blockedButtons) return;
            blockedButtons = true;
            Close();
        }

        /// <summary>A download still running is no longer watched: it is never reported.</summary>
        private void Close()
        {
            if (_closing) return;
            _closing = true;
            if (currentVisiblePanel != null) HidePanel(currentVisiblePanel);
            GameObject.StartRoutine(Wait.Then(0.5, () =>
            {
                canvas?.SetActive(false);
                eventOnDownloadCompleted.RemoveAllListeners();
                World.Destroy(GameObject);
            }));
        }

        private void ShowPanel(GameObject? panel)
        {
            if (panel == null) return;
            panel.RectTransform.LocalScale = Vector3.Zero;
            panel.SetActive(true);
            World.Tweens.Scale(panel, Vector3.One, 0.15).SetDelay(0.15).SetEase(Ease.EaseOut);
        }

        private void HidePanel(GameObject panel) =>
            World.Tweens.Scale(panel, Vector3.Zero, 0.15).SetDelay(0.15);
    }
}
