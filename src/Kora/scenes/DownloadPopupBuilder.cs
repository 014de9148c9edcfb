/*
 * Builds the object tree of the download popup and ties it to an AssetsDownloaderController.
 * Template wraps Build under a name, and AssetsManagerBuilder gives that template to the
 * AssetsManager, so the tree is made only when the template is used. Build creates a canvas, a
 * confirmation card and a download card, stores the widgets in the controller as it goes, and
 * attaches the controller last. Button and title texts start empty, and both cards and their
 * canvas start hidden.
 */
using System.Numerics;
using Kora.Engine;
using Kora.Engine.Core;
using Kora.Engine.UI;
using Kora_Assets;
using Kora_UI;

namespace Kora.Scenes
{
    /// <summary>
    /// The download popup: a dimmed screen with the confirmation card (download or cancel) and the
    /// download card (progress bar, cancel). It is its own canvas above the screen it opens over.
    /// </summary>
    public static class DownloadPopupBuilder
    {
        /// <summary>
        /// Sits between ordinary screens, whose canvases get order 0 from Kit.Canvas, and the
        /// scene-change cover, which Managers.Build puts at 1000.
        /// </summary>
        public const int SortingOrder = 900;

        /// <summary>
        /// Passes Build as a method reference; nothing is created here.
        /// </summary>
        public static Template Template() => new("AssetsDownloaderPopup", Build);

        /// <summary>
        /// The parent only supplies the World. The popup gets a canvas root of its own and is not
        /// placed under the parent.
        /// </summary>
        public static GameObject Build(GameObject parent)
        {
            var world = parent.World;
            var root = Kit.Canvas(world, "AssetsDownloaderPopup", SortingOrder);
            var canvas = Kit.Node(root, "canvas");
            canvas.RectTransform.Stretch();
            Kit.Fill(canvas, "Dim", Theme.Dim, raycast: true);
            var safe = Kit.SafeRoot(canvas);
            // Created before the widgets because the click handlers below capture it, but added to
            // the root only once its fields are filled.
            var controller = new AssetsDownloaderController { canvas = canvas };

            var confirm = Card(safe, "panelConfirmation");
            controller.txtConfirmationTitle = Line(confirm, "txtConfirmationTitle", 60, Theme.TitleSize, Theme.DeepBlue, 140);
            controller.txtConfirmationSubTitle = Line(confirm, "txtConfirmationSubTitle", 220, Theme.BodySize, Theme.Ink, 160);
            var no = Kit.Button(confirm, "btnCancel", "", new Vector2(380, 120), Theme.Coral, () => controller.ClickNo());
            // Anchored to the card's bottom centre. The two buttons are 440 apart and 380 wide,
            // which leaves a gap of 60 between them.
            Kit.Place(no.GameObject, new Vector2(0.5f, 0f), new Vector2(-220, 110));
            // Kit.Button names its text child "Label". If that name changes there, this lookup
            // gives null and the controller has no text to fill.
            controller.txtBtnCancel = no.GameObject.Find("Label")?.GetComponent<Text>();
            var yes = Kit.Button(confirm, "btnDownload", "", new Vector2(380, 120), Theme.Teal, () => controller.ClickDownload());
            Kit.Place(yes.GameObject, new Vector2(0.5f, 0f), new Vector2(220, 110));
            controller.txtBtnDownload = yes.GameObject.Find("Label")?.GetComponent<Text>();

            var download = Card(safe, "panelDownload");
            controller.txtDownloadTitle = Line(download, "txtDownloadTitle", 80, Theme.TitleSize, Theme.DeepBlue, 140);
            var bar = Kit.Panel(download, "downloadProgress", new Vector2(820, 48), new Color(0.18f, 0.19f, 0.26f, 0.15f), 24);
            Kit.Place(bar, new Vector2(0.5f, 0.5f), new Vector2(0, 10));
            var fillGo = Kit.Node(bar, "imgLoadProgress");
            // The 6-unit inset leaves a fill 36 high inside the 48-high bar, so the radii 18 and
            // 24 are each half the height and both ends stay round.
            fillGo.RectTransform.Stretch(6, 6, 6, 6);
            controller.imgLoadProgress = fillGo.AddComponent(new Image { Color = Theme.Teal, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0, CornerRadius = 18 });
            controller.downloadProgress = bar;
            var cancel = Kit.Button(download, "btnCancelDownload", "", new Vector2(520, 120), Theme.Coral, () => controller.ClickCancelDownload());
            Kit.Place(cancel.GameObject, new Vector2(0.5f, 0f), new Vector2(0, 110));
            controller.txtBtnCancelDownload = cancel.GameObject.Find("Label")?.GetComponent<Text>();

            controller.panelConfirmation = confirm;
            controller.panelDownload = download;
            confirm.SetActive(false);
            download.SetActive(false);
            // Only the inner canvas object is switched off. The root that carries the controller
            // stays active, so the controller can show the popup again.
            canvas.SetActive(false);
            root.AddComponent(controller);
            return root;
        }

        private static GameObject Card(GameObject parent, string name)
        {
            var card = Kit.Panel(parent, name, new Vector2(1100, 640), Theme.Cream);
            card.AddComponent<UI_Effects>();
            return card;
        }

        /// <summary>
        /// Adds a text line across the card. The anchors span the top edge, so the width is the
        /// card's minus 80 (1100 gives 1020), and top counts downwards from that edge. The title at
        /// top 60 with height 140 ends at 200, and the subtitle starts at 220.
        /// </summary>
        private static Text Line(GameObject card, string name, float top, float size, Color color, float height)
        {
            var go = Kit.Node(card, name + "Box");
            go.RectTransform.AnchorMin = new Vector2(0, 1);
            go.RectTransform.AnchorMax = new Vector2(1, 1);
            go.RectTransform.Pivot = new Vector2(0.5f, 1);
            go.RectTransform.SizeDelta = new Vector2(-80, height);
            go.RectTransform.AnchoredPosition = new Vector2(0, -top);
            return Kit.Label(go, name, "", size, color);
        }
    }
}
