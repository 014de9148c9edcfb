using System.Numerics;
using Kora.Engine.Core;

namespace Kora.Engine.UI;

/// <summary>Short helpers for scene builders: canvases, panels, images, texts, buttons, fields, scroll views and placement.</summary>
public static class Ui
{
    public static GameObject Object(GameObject parent, string name) => parent.World.CreateObject(name, parent);

    /// <summary>A root canvas drawn above canvases of lower <paramref name="sortingOrder"/>.</summary>
    public static Canvas Canvas(World world, string name, int sortingOrder = 0)
    {
        var go = world.CreateObject(name);
        go.RectTransform.Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A plain (optionally rounded) image filling its parent.</summary>
    public static Image Panel(GameObject parent, string name, Color color, float cornerRadius = 0)
    {
        var img = Object(parent, name).AddComponent<Image>();
        img.RectTransform.Stretch();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    /// <summary>An image of <paramref name="size"/> (native size of the sprite when not given), centred.</summary>
    public static Image Image(GameObject parent, string name, Sprite? sprite, Color? color = null, Vector2? size = null)
    {
        var img = Object(parent, name).AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        if (size is { } s) img.RectTransform.SizeDelta = s;
        else if (sprite != null) img.SetNativeSize();
        return img;
    }

    /// <summary>A text filling its parent.</summary>
    public static Text Text(GameObject parent, string name, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Object(parent, name).AddComponent<Text>();
        t.RectTransform.Stretch();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A button with a rounded background and a centred label child named "Text".</summary>
    public static Button Button(GameObject parent, string name, string label, Action? onClick = null,
        Color? background = null, Color? labelColor = null, float labelSize = 40, Vector2? size = null, float cornerRadius = 24)
    {
        var go = Object(parent, name);
        go.RectTransform.SizeDelta = size ?? new Vector2(360, 110);
        var img = go.AddComponent<Image>();
        img.Color = background ?? Color.White;
        img.CornerRadius = cornerRadius;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = img;
        Text(go, "Text", label, labelSize, labelColor ?? Color.Black);
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A one-line input field: background image, a clipped "Text Area" holding "Placeholder" and "Text".
    /// </summary>
    public static InputField InputField(GameObject parent, string name, string placeholder, float fontSize = 40,
        Vector2? size = null, InputContentType contentType = InputContentType.Standard)
    {
        var go = Object(parent, name);
        go.RectTransform.SizeDelta = size ?? new Vector2(600, 90);
        var bg = go.AddComponent<Image>();
        bg.CornerRadius = 16;
        var area = Object(go, "Text Area");
        area.RectTransform.Stretch(20, 8, 20, 8);
        area.AddComponent<RectMask2D>();
        var ph = Text(area, "Placeholder", placeholder, fontSize, new Color(0.5f, 0.5f, 0.5f, 1f), TextAnchor.MiddleLeft);
        ph.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var text = Text(area, "Text", "", fontSize, Color.Black, TextAnchor.MiddleLeft);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var field = go.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = ph;
        field.ContentType = contentType;
        return field;
    }

    /// <summary>
    /// A scroll view filling its parent: "Viewport" (clipping) holding "Content", which grows with its
    /// children (a vertical or horizontal layout group plus a content-size fitter).
    /// </summary>
    public static ScrollRect ScrollView(GameObject parent, string name, bool vertical = true, float spacing = 20)
    {
        var go = Object(parent, name);
        go.RectTransform.Stretch();
        var scroll = go.AddComponent<ScrollRect>();
        var viewport = Object(go, "Viewport");
        viewport.RectTransform.Stretch();
        viewport.AddComponent<RectMask2D>();
        var content = Object(viewport, "Content");
        var crt = content.RectTransform;
        if (vertical)
        {
            crt.AnchorMin = new Vector2(0, 1); crt.AnchorMax = new Vector2(1, 1); crt.Pivot = new Vector2(0.5f, 1);
            crt.SizeDelta = Vector2.Zero; crt.AnchoredPosition = Vector2.Zero;
            var g = content.AddComponent<VerticalLayoutGroup>();
            g.Spacing = spacing; g.ChildForceExpandHeight = false; g.ChildControlHeight = false;
            content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        else
        {
            crt.AnchorMin = new Vector2(0, 0); crt.AnchorMax = new Vector2(0, 1); crt.Pivot = new Vector2(0, 0.5f);
            crt.SizeDelta = Vector2.Zero; crt.AnchoredPosition = Vector2.Zero;
            var g = content.AddComponent<HorizontalLayoutGroup>();
            g.Spacing = spacing; g.ChildForceExpandWidth = false; g.ChildControlWidth = false;
            content.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = crt;
        scroll.Horizontal = !vertical;
        scroll.Vertical = vertical;
        return scroll;
    }

    /// <summary>Makes the object fill its parent with margins.</summary>
    public static GameObject Stretch(GameObject go, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        go.RectTransform.Stretch(left, bottom, right, top);
        return go;
    }

    /// <summary>Anchors the object at a point of its parent (0..1 each axis), with its pivot there by default.</summary>
    public static GameObject Anchor(GameObject go, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = go.RectTransform;
        rt.AnchorMin = anchor; rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    /// <summary>Centres the object in its parent at an offset, with a size.</summary>
    public static GameObject Place(GameObject go, float x, float y, float width, float height) =>
        Anchor(go, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, height));

    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1),
        Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f),
        BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);
}
