/*
 * Draws a rectangle in the current tint, taking its pixels from a sprite, from the UI's shared
 * rounded picture or from no texture at all. Draw picks the path: sliced images become up to nine
 * pieces, linear fills one cropped piece, radial fills many thin strips, and the rest a single
 * rectangle. Each path ends in UiDrawContext.DrawRect with a destination in local units (y up) and
 * a source region in texture pixels (y down). The layout members report the sprite's native size
 * as the preferred size.
 */
using System.Numerics;
using Kora.Engine.Rendering;
using Kora.Engine.Tweens;

namespace Kora.Engine.UI;

/// <summary>
/// Sliced takes effect for a sprite with borders; with zero borders it is drawn like Simple.
/// </summary>
public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws a sprite (or a plain rectangle, rounded when <see cref="CornerRadius"/> is set) stretched,
/// 9-sliced or partly filled into its rectangle.
/// </summary>
public sealed class Image : Graphic, IHasFill, ILayoutElement
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>
    /// Clamped because the fill code uses it directly as a fraction of the rectangle and of the
    /// source region; 1.5 would otherwise reach past both.
    /// </summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    /// <summary>
    /// Read only while slicing; false leaves out the middle of the nine pieces, giving a frame.
    /// </summary>
    public bool FillCenter { get; set; } = true;
    /// <summary>
    /// Applies to simple and filled sprites; a sprite sliced by its borders takes the whole
    /// rectangle regardless.
    /// </summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Scales 9-slice borders (2: borders drawn half as wide).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;
    /// <summary>Corner radius in canvas units for an image without sprite.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Resizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) RectTransform.SetSize(Sprite.NativeSize);
    }

    /// <summary>
    /// Nothing to gather in either pass: the sizes below are read from the sprite on demand, so a
    /// changed sprite shows in the next query.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => Sprite?.NativeSize.X ?? 0;
    public float PreferredHeight => Sprite?.NativeSize.Y ?? 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    public override void Draw(UiDrawContext ctx)
    {
        var color = DrawColor(ctx);
        if (color.A <= 0f) return;
        var m = ctx.LocalToWindow(RectTransform);
        var rect = RectTransform.Rect;
        var sprite = Sprite;

        if (sprite == null)
        {
            // Rounding needs the shared texture to be set on the UI system. Without it, or for a
            // radial fill, the image falls through to the square-cornered drawing below.
            if (CornerRadius > 0 && ctx.Ui.RoundedTexture is { } rounded && !(Type == ImageType.Filled && FillMethod == FillMethod.Radial360))
            {
                // A filled rounded bar keeps round ends at the fill edge.
                if (Type == ImageType.Filled)
                {
                    if (FillAmount <= 0f) return;
                    var f = FillAmount;
                    // The rectangle is cut before the radius is computed, so the corners are
                    // fitted to the filled part. With origin 1 and a fill of 0.25, a 200 wide bar
                    // keeps its last 50 units.
                    rect = FillMethod == FillMethod.Horizontal
                        ? (FillOrigin == 1 ? DestPart(rect, 1 - f, 0, 1, 1) : DestPart(rect, 0, 0, f, 1))
                        : (FillOrigin == 1 ? DestPart(rect, 0, 1 - f, 1, 1) : DestPart(rect, 0, 0, 1, f));
                }
                var r = ctx.Ui.RoundedTextureRadius;
                var src = new RectF(0, 0, rounded.Width, rounded.Height);
                // Half the shorter side is the largest radius that fits: a 200 by 20 bar with a
                // radius of 30 gets 10, which makes its ends semicircles. The source border keeps
                // the texture's own radius, so the corner picture is scaled to this size.
                var radius = MathF.Min(CornerRadius, MathF.Min(rect.Width, rect.Height) / 2);
                DrawSliced(ctx, m, rect, rounded, src, new SpriteBorder(r, r, r, r), new SpriteBorder(radius, radius, radius, radius), color);
                return;
            }
            if (Type == ImageType.Filled) DrawFilled(ctx, m, rect, null, new RectF(0, 0, 1, 1), color);
            else ctx.DrawRect(m, rect, null, new RectF(0, 0, 1, 1), color);
            return;
        }

        switch (Type)
        {
            case ImageType.Sliced when !sprite.Border.IsZero:
                // Turns border pixels into canvas units. A 20 pixel border at 1 pixel per unit
                // with a multiplier of 2 is drawn 10 units wide, while the source border stays at
                // 20 pixels.
                var scale = 1f / (sprite.PixelsPerUnit * PixelsPerUnitMultiplier);
                var b = sprite.Border;
                DrawSliced(ctx, m, rect, sprite.Texture, sprite.Rect, b,
                    new SpriteBorder(b.Left * scale, b.Bottom * scale, b.Right * scale, b.Top * scale), color);
                break;
            case ImageType.Filled:
                DrawFilled(ctx, m, Fit(rect, sprite), sprite.Texture, sprite.Rect, color);
                break;
            default:
                ctx.DrawRect(m, Fit(rect, sprite), sprite.Texture, sprite.Rect, color);
                break;
        }
    }

    /// <summary>
    /// Returns the largest centred rectangle with the sprite's proportions. A square sprite in a
    /// 200 by 100 rectangle gets 100 by 100, moved right by 50. Empty sizes return the rectangle
    /// unchanged, which also avoids dividing by zero.
    /// </summary>
    private RectF Fit(RectF rect, Sprite sprite)
    {
        if (!PreserveAspect || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        var aspect = sprite.Rect.Width / sprite.Rect.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new RectF(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    /// <summary>Source sub-rectangle for normalised local fractions (v up) of a texture region (y down).</summary>
    private static RectF SourcePart(RectF src, float u0, float v0, float u1, float v1) =>
        new(src.X + u0 * src.Width, src.Y + (1 - v1) * src.Height, (u1 - u0) * src.Width, (v1 - v0) * src.Height);

    /// <summary>
    /// Counterpart of SourcePart for the destination. Both take the same fractions, but here v is
    /// not flipped because local y already runs up: v from 0 to 0.25 is the bottom quarter in both.
    /// </summary>
    private static RectF DestPart(RectF dst, float u0, float v0, float u1, float v1) =>
        new(dst.X + u0 * dst.Width, dst.Y + v0 * dst.Height, (u1 - u0) * dst.Width, (v1 - v0) * dst.Height);

    /// <summary>
    /// Cuts destination and source at their own borders into a 3 by 3 grid and draws matching
    /// cells. Corners keep their border size, while edges and centre stretch.
    /// </summary>
    private void DrawSliced(UiDrawContext ctx, in Matrix3x2 m, RectF rect, ITexture texture, RectF src, SpriteBorder srcBorder, SpriteBorder dstBorder, Color color)
    {
        // Each axis shrinks on its own. Borders of 30 and 30 in a width of 40 are scaled by 40/60
        // to 20 each, leaving a middle column of zero width that the loop skips.
        float l = dstBorder.Left, r = dstBorder.Right, bt = dstBorder.Bottom, t = dstBorder.Top;
        // Borders that do not fit shrink together so the corners never overlap.
        if (l + r > rect.Width && l + r > 0) { var k = rect.Width / (l + r); l *= k; r *= k; }
        if (bt + t > rect.Height && bt + t > 0) { var k = rect.Height / (bt + t); bt *= k; t *= k; }
        var xs = new[] { rect.X, rect.X + l, rect.XMax - r, rect.XMax };
        var ys = new[] { rect.Y, rect.Y + bt, rect.YMax - t, rect.YMax };
        // Source columns left→right, rows bottom→top (texture y runs down).
        var sx = new[] { src.X, src.X + srcBorder.Left, src.XMax - srcBorder.Right, src.XMax };
        var sy = new[] { src.YMax, src.YMax - srcBorder.Bottom, src.Y + srcBorder.Top, src.Y };
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter) continue;
                var d = RectF.FromMinMax(new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1], ys[row + 1]));
                if (d.Width <= 0 || d.Height <= 0) continue;
                // The sy values fall as the row rises, so row + 1 supplies the minimum y and row
                // the maximum.
                var s = RectF.FromMinMax(new Vector2(sx[col], sy[row + 1]), new Vector2(sx[col + 1], sy[row]));
                ctx.DrawRect(m, d, texture, s, color);
            }
    }

    private void DrawFilled(UiDrawContext ctx, in Matrix3x2 m, RectF rect, ITexture? texture, RectF src, Color color)
    {
        var f = FillAmount;
        if (f <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Destination and source are cropped by the same fractions, so the sprite is
                // revealed rather than squeezed. An origin other than 1 fills from the left.
                var (u0, u1) = FillOrigin == 1 ? (1 - f, 1f) : (0f, f);
                ctx.DrawRect(m, DestPart(rect, u0, 0, u1, 1), texture, SourcePart(src, u0, 0, u1, 1), color);
                break;
            }
            case FillMethod.Vertical:
            {
                var (v0, v1) = FillOrigin == 1 ? (1 - f, 1f) : (0f, f);
                ctx.DrawRect(m, DestPart(rect, 0, v0, 1, v1), texture, SourcePart(src, 0, v0, 1, v1), color);
                break;
            }
            default:
                DrawRadial(ctx, m, rect, texture, src, color, f);
                break;
        }
    }

    /// <summary>
    /// A pie of the rectangle, drawn as axis-aligned strips (renderers draw rectangles; each strip maps
    /// its exact part of the sprite). Columns about two window pixels wide are split into runs of cells
    /// whose centres lie inside the swept angle.
    /// </summary>
    private void DrawRadial(UiDrawContext ctx, in Matrix3x2 m, RectF rect, ITexture? texture, RectF src, Color color, float f)
    {
        if (f >= 1f) { ctx.DrawRect(m, rect, texture, src, color); return; }
        var (scale, _) = UiDrawContext.ScaleAndRotation(m);
        // A side of 100 window pixels gives 25 * 2 = 50 cells. The cap of 96 bounds the number of
        // draws, so cells grow wider than two pixels on sides above 192.
        int Cells(float units) => Math.Clamp((int)MathF.Ceiling(units * scale / 4f) * 2, 4, 96); // even: the centre lines fall on cell edges
        var cols = Cells(rect.Width); var rows = Cells(rect.Height);
        // Degrees run counterclockwise from the right with y up. The mask wraps other origins into
        // 0 to 3, so 5 acts as 1.
        var startDeg = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = f * 360f;

        bool Filled(float u, float v)
        {
            // Angle of the cell centre in the unit square, measured from the start ray in the fill direction.
            var deg = MathF.Atan2(v * 2 - 1, u * 2 - 1) * 180f / MathF.PI;
            // With origin 0, clockwise and a fill of 0.25, a centre at -135 degrees is 45 from the
            // start and inside the 90 degree sweep. One at -45 gives -45, which the wrap below
            // turns into 315, outside it.
            var from = FillClockwise ? startDeg - deg : deg - startDeg;
            from = ((from % 360f) + 360f) % 360f;
            return from < sweep;
        }

        for (var c = 0; c < cols; c++)
        {
            var u0 = c / (float)cols; var u1 = (c + 1) / (float)cols; var uc = (u0 + u1) / 2;
            var run = -1;
            // Runs one step past the last row, where inside is false, so a run reaching the top
            // edge is still closed and drawn. A column can hold more than one run.
            for (var r = 0; r <= rows; r++)
            {
                var inside = r < rows && Filled(uc, (r + 0.5f) / rows);
                if (inside && run < 0) run = r;
                else if (!inside && run >= 0)
                {
                    float v0 = run / (float)rows, v1 = r / (float)rows;
                    ctx.DrawRect(m, DestPart(rect, u0, v0, u1, v1), texture, SourcePart(src, u0, v0, u1, v1), color);
                    run = -1;
                }
            }
        }
    }
}
