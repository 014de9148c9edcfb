/*
 * Breaks a string into lines, places them in the object's rectangle and draws them, and also maps
 * between character indexes and local points for a caret. Layout does the breaking through
 * TextLayout and fills _lines and _usedSize, redoing the work only when an input in _key has
 * changed. PlacedLines calls it and adds alignment and truncation; Draw, CaretPosition and IndexAt
 * all build on PlacedLines, so the caret matches the drawn text. The preferred sizes have their
 * own caches and do not go through Layout. Local space has y up, so later lines have smaller y.
 */
using System.Numerics;
using Kora.Engine.Rendering;

namespace Kora.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A block of text aligned in its rectangle. Wraps at its width by default; with <see cref="BestFit"/>
/// it picks the largest size from <see cref="BestFitMaxSize"/> down to <see cref="BestFitMinSize"/> that fits.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string _value = "";
    /// <summary>
    /// Inputs of the last Layout run, null before the first. Any new property that affects line
    /// breaking or size must join this tuple, or changes to it will leave stale lines.
    /// </summary>
    private (string text, IFont font, float size, float w, float h, bool wrap, bool fit, float min, float max, float spacing)? _key;
    private List<TextLine> _lines = new();
    /// <summary>
    /// Written only by Layout, so call that before reading it.
    /// </summary>
    private float _usedSize;
    private (string, IFont, float)? _preferredWidthKey;
    private float _preferredWidth;
    private (string, IFont, float, float, float)? _preferredHeightKey;
    private float _preferredHeight;

    /// <summary>Shifts the lines left (an input field keeps its caret in view with it).</summary>
    internal float HorizontalScroll { get; set; }

    public Text() { RaycastTarget = false; Color = Color.Black; }

    /// <summary>
    /// Null becomes an empty string, so the measuring and drawing code can use _value without a
    /// check.
    /// </summary>
    public string Value { get => _value; set => _value = value ?? ""; }
    public IFont? Font { get; set; }
    public float FontSize { get; set; } = 36;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;
    public float LineSpacing { get; set; } = 1f;
    public bool BestFit { get; set; }
    public float BestFitMinSize { get; set; } = 10;
    public float BestFitMaxSize { get; set; } = 40;

    /// <summary>
    /// Falls back from the own font to the UI's default and then to an approximate one, so text can
    /// be measured without a UI system.
    /// </summary>
    public IFont ResolvedFont => Font ?? Ui?.DefaultFont ?? ApproximateFont.Instance;

    /// <summary>
    /// Kept between calls because the cache keys compare fonts by reference: a new wrapper on each
    /// read would make every key differ and force a new layout each time.
    /// </summary>
    private PixelMeasuredFont? _layoutFont;

    /// <summary>
    /// The font as layout measures it: at the pixel size it is drawn at on this window, converted back to
    /// canvas units, so lines wrap where the drawn glyphs really end (hinting differs between sizes).
    /// </summary>
    private IFont LayoutFont
    {
        get
        {
            var font = ResolvedFont;
            var scale = Ui?.Mapping.Scale ?? 1f;
            // A scale near 1 needs no conversion, and a scale of zero or less could not be divided
            // by. Otherwise size 36 at scale 1.5 is measured at 54 and the result divided by 1.5.
            if (scale <= 0 || MathF.Abs(scale - 1f) < 1e-4f) return font;
            if (_layoutFont == null || _layoutFont.Inner != font || _layoutFont.Scale != scale) _layoutFont = new PixelMeasuredFont(font, scale);
            return _layoutFont;
        }
    }

    /// <summary>The size the text is drawn at (differs from <see cref="FontSize"/> with best fit).</summary>
    public float UsedFontSize { get { Layout(); return _usedSize; } }
    public IReadOnlyList<TextLine> Lines { get { Layout(); return _lines; } }

    /// <summary>
    /// Distance from one line's top to the next, with LineSpacing as a factor on the font's line
    /// height.
    /// </summary>
    private float LineStep(float size) => LayoutFont.LineHeight(size) * LineSpacing;

    private void Layout()
    {
        var rect = RectTransform.Rect;
        var font = LayoutFont;
        var wrap = HorizontalOverflow == HorizontalWrapMode.Wrap;
        var key = (_value, font, FontSize, rect.Width, rect.Height, wrap, BestFit, BestFitMinSize, BestFitMaxSize, LineSpacing);
        // The rectangle is read on each call, so a resize is noticed here without any
        // notification.
        if (_key == key) return;
        _key = key;
        if (!BestFit)
        {
            _usedSize = FontSize;
            // A null width makes TextLayout break at newlines only.
            _lines = TextLayout.Wrap(font, _value, FontSize, wrap ? rect.Width : null);
            return;
        }
        // If the minimum is above the maximum, the minimum wins. FontSize plays no part in best
        // fit.
        var max = MathF.Max(BestFitMinSize, BestFitMaxSize);
        // Tries whole sizes downwards, such as 40, 39, 38, and wraps the text anew for each, so a
        // wide range on long text costs many measurements.
        for (var size = MathF.Floor(max); ; size--)
        {
            var lines = TextLayout.Wrap(font, _value, size, wrap ? rect.Width : null);
            // The width test matters even when wrapping, since a single character can be wider
            // than the box. The 0.01 absorbs rounding.
            var fits = lines.Count * LineStep(size) <= rect.Height + 0.01f && lines.All(l => l.Width <= rect.Width + 0.01f);
            // The minimum size is accepted even when the text does not fit, which also ends the
            // loop.
            if (fits || size <= BestFitMinSize)
            {
                _usedSize = size; _lines = lines;
                return;
            }
        }
    }

    // Layout sizes: preferred width is the unwrapped width; preferred height follows the current width.
    public void CalculateLayoutInputHorizontal() { }
    /// <summary>
    /// Nothing to prepare: the preferred sizes are computed when read.
    /// </summary>
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float MinHeight => 0;
    /// <summary>
    /// Measured at FontSize even with best fit on, so the result does not depend on the rectangle
    /// being laid out.
    /// </summary>
    public float PreferredWidth
    {
        get
        {
            var key = (_value, LayoutFont, FontSize);
            if (_preferredWidthKey != key)
            {
                _preferredWidthKey = key;
                _preferredWidth = TextLayout.Wrap(LayoutFont, _value, FontSize, null).Select(l => l.Width).DefaultIfEmpty(0).Max();
            }
            return _preferredWidth;
        }
    }

    /// <summary>
    /// Depends on the current width when wrapping, so the width must be settled before this is
    /// read. Empty text still counts as one line.
    /// </summary>
    public float PreferredHeight
    {
        get
        {
            var wrap = HorizontalOverflow == HorizontalWrapMode.Wrap;
            // The -1 stands in for the width when not wrapping, so that resizing the box does not
            // discard the cached height.
            var key = (_value, LayoutFont, FontSize, wrap ? RectTransform.Rect.Width : -1f, LineSpacing);
            if (_preferredHeightKey != key)
            {
                _preferredHeightKey = key;
                var lines = TextLayout.Wrap(LayoutFont, _value, FontSize, wrap ? RectTransform.Rect.Width : null);
                _preferredHeight = lines.Count * LineStep(FontSize);
            }
            return _preferredHeight;
        }
    }

    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>Lines to draw and the local top-left corner of each.</summary>
    public List<(TextLine line, Vector2 topLeft)> PlacedLines()
    {
        Layout();
        var rect = RectTransform.Rect;
        var step = LineStep(_usedSize);
        var lines = _lines;
        if (VerticalOverflow == VerticalWrapMode.Truncate)
        {
            // Only whole lines are kept: a height of 100 with a step of 40 gives 2. The 0.01 keeps
            // a line that fits exactly.
            var fit = Math.Max(0, (int)MathF.Floor((rect.Height + 0.01f) / step));
            // Take builds a new list, so the cached _lines stays complete.
            if (fit < lines.Count) lines = lines.Take(fit).ToList();
        }
        var blockHeight = lines.Count * step;
        // Relies on TextAnchor being numbered row by row, three per row: 5 gives row 1 and column
        // 2, the middle row at the right edge.
        var row = (int)Alignment / 3; var col = (int)Alignment % 3;
        // Top of the whole block. When the block is taller than the box, middle alignment spills
        // equally above and below, and lower alignment spills upwards.
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + blockHeight / 2,
            _ => rect.Y + blockHeight,
        };
        var result = new List<(TextLine, Vector2)>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            var x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - l.Width) / 2, _ => rect.XMax - l.Width };
            result.Add((l, new Vector2(x - HorizontalScroll, top - i * step)));
        }
        return result;
    }

    /// <summary>Local position of the caret before character <paramref name="index"/>: the line's top point and the line height.</summary>
    public (Vector2 top, float height) CaretPosition(int index)
    {
        var placed = PlacedLines();
        // Leaves out LineSpacing, so the caret is as tall as the font's line and not the gap
        // between lines.
        var height = LayoutFont.LineHeight(_usedSize);
        // Reached when truncation leaves no room for even one line; empty text still has a line.
        // The caret then goes where the alignment would put an empty line.
        if (placed.Count == 0)
        {
            var rect = RectTransform.Rect;
            var row = (int)Alignment / 3; var col = (int)Alignment % 3;
            var x = col switch { 0 => rect.X, 1 => rect.Center.X, _ => rect.XMax };
            var y = row switch { 0 => rect.YMax, 1 => rect.Center.Y + height / 2, _ => rect.Y + height };
            return (new Vector2(x, y), height);
        }
        // The first line whose end reaches the index wins, so an index at a break inside a word
        // shows at the end of the upper line. An index past the end uses the last line.
        var k = placed.Count - 1;
        for (var i = 0; i < placed.Count; i++)
            if (index <= placed[i].line.Start + placed[i].line.Text.Length) { k = i; break; }
        var (line, topLeft) = placed[k];
        // Spaces and carriage returns trimmed at a break belong to no line. An index among them
        // can lie before the chosen line's start or past the last line's end, and is held to that
        // line's edge.
        var within = Math.Clamp(index - line.Start, 0, line.Text.Length);
        var dx = LayoutFont.Measure(line.Text[..within], _usedSize).X;
        return (topLeft + new Vector2(dx, 0), height);
    }

    /// <summary>The character index whose boundary is nearest to a local point (for placing a caret).</summary>
    public int IndexAt(Vector2 localPoint)
    {
        var placed = PlacedLines();
        if (placed.Count == 0) return 0;
        var step = LineStep(_usedSize);
        // A point below the block takes the last line; one above it matches the first line at
        // once.
        var k = placed.Count - 1;
        for (var i = 0; i < placed.Count; i++)
            if (localPoint.Y >= placed[i].topLeft.Y - step) { k = i; break; }
        var (line, topLeft) = placed[k];
        var best = 0; var bestDistance = float.MaxValue;
        // Steps by text element, so the caret cannot land inside a surrogate pair or between a
        // letter and its combining mark.
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(line.Text);
        var boundaries = new List<int> { 0 };
        while (e.MoveNext()) boundaries.Add(e.ElementIndex + e.GetTextElement().Length);
        foreach (var b in boundaries)
        {
            var x = topLeft.X + LayoutFont.Measure(line.Text[..b], _usedSize).X;
            var d = MathF.Abs(x - localPoint.X);
            // On a tie the earlier boundary stays: with boundaries at 10 and 20, a point at 15
            // picks 10.
            if (d < bestDistance) { bestDistance = d; best = b; }
        }
        // Line.Start turns the position within the line back into an index in Value.
        return line.Start + best;
    }

    public override void Draw(UiDrawContext ctx)
    {
        if (_value.Length == 0) return;
        var color = DrawColor(ctx);
        if (color.A <= 0f) return;
        var m = ctx.LocalToWindow(RectTransform);
        var (scale, rotation) = UiDrawContext.ScaleAndRotation(m);
        // Draws with the plain font, because the size passed below is already multiplied by the
        // window scale; LayoutFont is only for measuring in canvas units.
        var font = ResolvedFont;
        foreach (var (line, topLeft) in PlacedLines())
        {
            if (line.Text.Length == 0) continue;
            ctx.Renderer.DrawText(font, _usedSize * scale, line.Text, Vector2.Transform(topLeft, m), rotation, color);
        }
    }
}
