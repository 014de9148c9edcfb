/*
 * Builds two overlays that a screen puts under its own root: a message popup and a busy spinner.
 * Both use the same layout: a root that stays active and carries the controller, and a full-size
 * panel below it that is switched off at first and catches taps while shown. Each method returns
 * the controller, through which the screen works with the overlay. Unlike the download popup, they
 * have no canvas of their own and are drawn as part of the parent.
 */
using System.Numerics;
using Kora.Engine;
using Kora.Engine.Core;
using Kora.Engine.UI;
using Kora_UI;
using Kora_Utils;

namespace Kora.Scenes
{
    /// <summary>The message popup and the busy spinner every screen places over its content, in the shared theme.</summary>
    public static class PopupBuilder
    {
        /// <summary>A hidden message popup: a dimmed background that can close it, a card with a title, a text and two buttons.</summary>
        public static MessagesController MessagePopup(GameObject parent, string name = "Messages")
        {
            var root = Kit.Node(parent, name);
            root.RectTransform.Stretch();
            // Added first because the buttons below bind directly to its methods. Its fields are
            // still unset at this point and are filled at the end, so it cannot rely on them at
            // the moment it is added.
            var controller = root.AddComponent<MessagesController>();

            var panel = Kit.Fill(root, "panelMessages", Theme.Dim, raycast: true);
            // Makes the whole dimmed area one large button, so a tap beside the card reaches
            // ClickBackground.
            var dimButton = panel.AddComponent<Button>();
            dimButton.onClick.AddListener(controller.ClickBackground);

            var box = Kit.Panel(panel, "box", new Vector2(1100, 620), Theme.Cream);
            box.AddComponent<UI_Effects>();
            box.AddComponent<Button>(); // taps on the card do not reach the background

            var title = Kit.Node(box, "txtTitle");
            // The title hangs from the top edge, the description is centred and the buttons stand
            // on the bottom edge, so each part keeps its distance from its own edge if the box
            // height changes.
            Kit.Place(title, new Vector2(0.5f, 1f), new Vector2(0, -90));
            title.RectTransform.SizeDelta = new Vector2(1000, 110);
            var txtTitle = title.AddComponent(new Text { FontSize = Theme.TitleSize, Color = Theme.DeepBlue, Alignment = TextAnchor.MiddleCenter });

            var description = Kit.Node(box, "txtDescription");
            Kit.Place(description, new Vector2(0.5f, 0.5f), new Vector2(0, 20));
            description.RectTransform.SizeDelta = new Vector2(980, 260);
            var txtDescription = description.AddComponent(new Text { FontSize = Theme.BodySize, Color = Theme.Ink, Alignment = TextAnchor.MiddleCenter });

            var buttons = Kit.Node(box, "panelButtons");
            Kit.Place(buttons, new Vector2(0.5f, 0f), new Vector2(0, 100));
            buttons.RectTransform.SizeDelta = new Vector2(1000, 120);
            // OK is on the right and cancel on the left. They are 460 apart and 420 wide, which
            // leaves a gap of 40. Their texts are defaults that can be replaced through the
            // controller's text fields.
            var ok = Kit.Button(buttons, "BtnOk", "OK", new Vector2(420, 110), Theme.Teal, controller.ClickOk);
            Kit.Place(ok.GameObject, new Vector2(0.5f, 0.5f), new Vector2(230, 0));
            var cancel = Kit.Button(buttons, "BtnCancel", "NO", new Vector2(420, 110), Theme.Coral, controller.ClickCancel);
            Kit.Place(cancel.GameObject, new Vector2(0.5f, 0.5f), new Vector2(-230, 0));

            controller.txtTitle = txtTitle;
            controller.txtDescription = txtDescription;
            // The label must exist: Kit.Button creates it under this name, and a missing one would
            // fail here, while the popup is being built.
            controller.txtBtnOk = ok.GameObject.Find("Label")!.GetComponent<Text>();
            controller.txtBtnCancel = cancel.GameObject.Find("Label")!.GetComponent<Text>();
            controller.box = box;
            controller.panelButtons = buttons;
            controller.panelMessages = panel;
            // Hides the panel and all it contains, but not the root, so the controller stays
            // active.
            panel.SetActive(false);
            return controller;
        }

        /// <summary>A hidden busy spinner over the whole screen; it also keeps taps from the screen behind.</summary>
        public static SpinnerController Spinner(GameObject parent, Sprite? spinnerSprite = null, string name = "Spinner")
        {
            var root = Kit.Node(parent, name);
            root.RectTransform.Stretch();
            var panel = Kit.Fill(root, "imgPanel", Color.White, raycast: true);
            var spin = Kit.Node(panel, "imgSpinner");
            spin.RectTransform.SizeDelta = new Vector2(160, 160);
            // Without a sprite, a teal square of 160 with corners of 40 takes its place, so a
            // missing picture still leaves something to show. The picture itself ignores taps; the
            // panel behind it catches them.
            var image = spin.AddComponent(spinnerSprite != null
                ? new Image { Sprite = spinnerSprite, PreserveAspect = true, RaycastTarget = false }
                : new Image { Color = Theme.Teal, CornerRadius = 40, RaycastTarget = false });
            panel.SetActive(false);
            // The controller goes on the root, not on the panel, which was just switched off. Both
            // of its images exist by now, so it is complete when added.
            return root.AddComponent(new SpinnerController { imgPanel = panel.GetComponent<Image>(), imgSpinner = image });
        }
    }
}
