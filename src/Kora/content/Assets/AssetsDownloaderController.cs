/*
 * Runs one download popup from offer to destruction. AssetsManager creates it and calls
 * DownloadAssetsWithKeyAfterDelay, which stores the label and reveals the confirmation card;
 * ClickNo and ClickCancelDownload both end in Close. ClickDownload swaps the cards and starts
 * DownloadAfterDelay, which polls the catalogue operation, reports it through
 * eventOnDownloadCompleted and then closes too. The blockedButtons flag keeps further clicks out
 * during transitions, while _closing makes the closing run once and suppresses a late report.
 */
using System.Collections;
using System.Numerics;
using Kora.Engine.Assets;
using Kora.Engine.Core;
using Kora.Engine.Events;
using Kora.Engine.Platform;
using Kora.Engine.Routines;
using Kora.Engine.UI;
using Kora_Language;
using Kora_UI;

namespace Kora_Assets
{
    /// <summary>
    /// The popup that offers a group download (confirmation card) and shows its progress (download card).
    /// One popup serves one download and destroys itself when it closes. Its references come from the
    /// popup's builder.
    /// </summary>
    public class AssetsDownloaderController : Component
    {
        public Translations_SO? translations;
        public GameObject? downloadProgress;
        public Image? imgLoadProgress;
        public GameObject? canvas;
        public GameObject? panelConfirmation;
        public GameObject? panelDownload;
        public Text? txtConfirmationTitle;
        public Text? txtConfirmationSubTitle;
        public Text? txtDownloadTitle;
        public Text? txtBtnCancel;
        public Text? txtBtnDownload;
        public Text? txtBtnCancelDownload;

        public GameEvent<AssetDownloadInfo> eventOnDownloadCompleted = new();
        public string currentAssetsKeyForDownload = "";
        public bool blockedButtons;
        /// <summary>
        /// The card that Close animates away; null until the opening delay has passed, when there
        /// is nothing to hide yet.
        /// </summary>
        public GameObject? currentVisiblePanel;

        /// <summary>
        /// Set by Close and not reset, because the popup is destroyed afterwards.
        /// </summary>
        private bool _closing;

        protected override void Start()
        {
            blockedButtons = false;
            SetTexts();
        }

        /// <summary>Writes the labels; called again when the text table arrives after the popup opened.</summary>
        public void SetTexts()
        {
            SetText(txtConfirmationTitle, Own(LocalizedTextsDefinitions.DOWNLOADS_PUEDES_DESCARGAR));
            SetText(txtConfirmationSubTitle, Own(LocalizedTextsDefinitions.DOWNLOADS_NECESITAS_ESPACIO_LIBRE));
            SetText(txtDownloadTitle, Own(LocalizedTextsDefinitions.DOWNLOADS_DESCARGANDO_CONTENIDOS));
            SetText(txtBtnCancel, Shared(LocalizedTextsDefinitions.VARIOS_CANCELAR).ToUpperInvariant());
            SetText(txtBtnDownload, Own(LocalizedTextsDefinitions.DOWNLOADS_DESCARGAR).ToUpperInvariant());
            SetText(txtBtnCancelDownload, Own(LocalizedTextsDefinitions.DOWNLOADS_CANCELAR_DESCARGA).ToUpperInvariant());
        }

        private static void SetText(Text? label, string text)
        {
            if (label != null) label.Value = text;
        }

        /// <summary>
        /// Looks the text up in the popup's own table. The result is empty while the table or the
        /// language manager is missing, which is why AssetsManager runs SetTexts again once the
        /// table has loaded.
        /// </summary>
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
            // The card swap waits 0.3 s and the download 0.5 s, both counted from the click, so
            // the bar is reset to 0 before the first progress value is written. Buttons open again
            // at 0.3 s, which lets the player cancel.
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
            // Copied so that the report names the label that was downloaded even if the field
            // changes meanwhile.
            var key = currentAssetsKeyForDownload;
            var op = catalog.DownloadDependencies(key);
            while (!op.IsDone)
            {
                if (imgLoadProgress != null) imgLoadProgress.FillAmount = op.GetDownloadStatus().Percent;
                yield return Wait.Seconds(0.5);
            }
            // Reached after a failure as well as a success, so a listener has to check the
            // operation's Status. The full bar stays visible for one second.
            if (imgLoadProgress != null) imgLoadProgress.FillAmount = 1;
            yield return Wait.Seconds(1);
            // A cancel during the polling or the last second ends here, before a listener is told.
            if (_closing) yield break;
            // The listener receives the operation and with it the duty to release it, as
            // AssetsManager.OnAssetsDownloadCompleted does.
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
            // The delay leaves time for the hide effect to be seen before the object is destroyed.
            GameObject.StartRoutine(Wait.Then(0.5, () =>
            {
                canvas?.SetActive(false);
                eventOnDownloadCompleted.RemoveAllListeners();
                World.Destroy(GameObject);
            }));
        }

        private static void ShowPanel(GameObject? panel)
        {
            if (panel == null) return;
            // Scaled to zero before activation, so the panel does not appear at full size before
            // the effect grows it.
            panel.RectTransform.LocalScale = Vector3.Zero;
            panel.SetActive(true);
            panel.GetComponent<UI_Effects>()?.ShowWithScale(0.15f, TAnimationEase.EASE_OUT, 0.15f);
        }

        private static void HidePanel(GameObject panel) =>
            panel.GetComponent<UI_Effects>()?.HideWithScale(0.15f, 0.15f);
    }
}
