/*
 * Small factory methods from which the scene builders assemble their screens. Canvas makes a root
 * object and Node makes a child; Fill, Panel and Label add an image or a text to a node, and
 * Button combines a Panel with a Label. Objects are created in the parent's World, so a caller
 * only passes the parent along. Fill and Label stretch over their parent, while a Panel has a
 * fixed size and is normally positioned afterwards with Place.
 */
using System.Numerics;
using Kora.Engine;
using Kora.Engine.Core;
using Kora.Engine.UI;
using Kora_UI;

namespace Kora.Scenes
{
    /// <summary>Builds the game's standard widgets in the shared theme.</summary>
    public static class Kit
    {
        /// <summary>
        /// A higher order puts the canvas above others; ordinary screens keep 0.
        /// </summary>
        public static GameObject Canvas(World world, string name, int order = 0)
        {
            var go = world.CreateObject(name);
            go.AddComponent(new Canvas { SortingOrder = order });
            go.RectTransform.Stretch();
            return go;
        }

        /// <summary>The root panel of a screen, kept inside the window's safe area.</summary>
        public static GameObject SafeRoot(GameObject canvas)
        {
            var go = Node(canvas, "SafeArea");
            go.RectTransform.Stretch();
            go.AddComponent<SafeAreaFitter>();
            return go;
        }

        public static GameObject Node(GameObject parent, string name)
        {
            var go = parent.World.CreateObject(name, parent);
            return go;
        }

        /// <summary>
        /// Taps are not caught unless raycast is true, so a plain background lets them through
        /// while a dimming layer can block them.
        /// </summary>
        public static GameObject Fill(GameObject parent, string name, Color color, bool raycast = false)
        {
            var go = Node(parent, name);
            go.RectTransform.Stretch();
            go.AddComponent(new Image { Color = color, RaycastTarget = raycast });
            return go;
        }

        public static GameObject Panel(GameObject parent, string name, Vector2 size, Color color, float radius = Theme.CardRadius)
        {
            var go = Node(parent, name);
            go.RectTransform.SizeDelta = size;
            go.AddComponent(new Image { Color = color, CornerRadius = radius });
            return go;
        }

        /// <summary>
        /// Fills its parent completely, so the parent's rectangle decides where the text goes. To
        /// place a text, size and place a node first, then put the label inside it.
        /// </summary>
        public static Text Label(GameObject parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
        {
            var go = Node(parent, name);
            go.RectTransform.Stretch();
            return go.AddComponent(new Text { Value = text, FontSize = size, Color = color, Alignment = align });
        }

        /// <summary>A rounded button with a centred label that shrinks a little when pressed.</summary>
        public static Button Button(GameObject parent, string name, string label, Vector2 size, Color color, Action onClick)
        {
            var go = Panel(parent, name, size, color, Theme.ButtonRadius);
            var button = go.AddComponent<Button>();
            button.onClick.AddListener(onClick);
            go.AddComponent<UI_ScaleButtonWhenPressed>();
            // The child name "Label" is a contract: the popup builders look it up by that name to
            // change the button text later.
            Label(go, "Label", label, Theme.ButtonTextSize, Theme.White);
            return button;
        }

        /// <summary>
        /// Both anchors become the same point, so the object keeps the size in its SizeDelta and
        /// position is an offset from that point. Anchor (0.5, 1) with position (0, -110) means 110
        /// below the middle of the parent's top edge.
        /// </summary>
        public static void Place(GameObject go, Vector2 anchor, Vector2 position)
        {
            go.RectTransform.AnchorMin = anchor;
            go.RectTransform.AnchorMax = anchor;
            go.RectTransform.AnchoredPosition = position;
        }
    }
}
