using System.Numerics;
using Kora.Engine.Rendering;
using Kora.Engine.Tweens;

namespace Kora.Engine.UI;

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
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool FillCenter { get; set; } = true;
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
            if (CornerRadius > 0 && ctx.Ui.RoundedTexture is { } rounded)
            {
                var r = ctx.Ui.RoundedTextureRadius;
                var src = new RectF(0, 0, rounded.Width, rounded.Height);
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

    private static RectF DestPart(RectF dst, float u0, float v0, float u1, float v1) =>
        new(dst.X + u0 * dst.Width, dst.Y + v0 * dst.Height, (u1 - u0) * dst.Width, (v1 - v0) * dst.Height);

    private void DrawSliced(UiDrawContext ctx, in Matrix3x2 m, RectF rect, ITexture texture, RectF src, SpriteBorder srcBorder, SpriteBorder dstBorder, Color color)
    {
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
    /// A pie of the rectangle: each quarter is drawn whole, or as the quad of its swept part (the corner
    /// past the cut is moved onto the cut point, which squeezes the texture of that quarter slightly).
    /// </summary>
    private void DrawRadial(UiDrawContext ctx, in Matrix3x2 m, RectF rect, ITexture? texture, RectF src, Color color, float f)
    {
        if (f >= 1f) { ctx.DrawRect(m, rect, texture, src, color); return; }
        var startDeg = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        var dir = FillClockwise ? -1f : 1f;
        for (var q = 0; q < 4; q++)
        {
            var part = Math.Clamp(f * 4 - q, 0f, 1f);
            if (part <= 0f) break;
            var a0 = startDeg + dir * 90f * q;
            var a1 = a0 + dir * 90f;
            var mid = a0 + dir * 45f;
            // Cell corners in the unit square [-1,1]²: centre, start-ray point, corner, end-ray point.
            var c = Vector2.Zero;
            var pa = Ray(a0); var pk = Corner(mid); var pb = Ray(a1);
            var cut = BoundaryPoint(a0 + dir * 90f * part);
            if (part < 1f)
            {
                if (part <= 0.5f) { pk = cut; pb = cut; }
                else pb = cut;
            }
            // The cell's rectangle, to pick its source region and which corner is which.
            var cellMin = Vector2.Min(Vector2.Min(Ray(a0), Ray(a1)), Vector2.Zero);
            var cellMax = Vector2.Max(Vector2.Max(Ray(a0), Ray(a1)), Vector2.Zero);
            cellMin = Vector2.Min(cellMin, Corner(mid)); cellMax = Vector2.Max(cellMax, Corner(mid));
            Vector2 At(Vector2 original) =>
                original == Vector2.Zero ? c : original == Ray(a0) ? pa : original == Corner(mid) ? pk : pb;
            var tl = At(new Vector2(cellMin.X, cellMax.Y)); var tr = At(cellMax);
            var br = At(new Vector2(cellMax.X, cellMin.Y)); var bl = At(cellMin);
            Vector2 L(Vector2 n) => new(rect.X + (n.X + 1) / 2 * rect.Width, rect.Y + (n.Y + 1) / 2 * rect.Height);
            var u0 = (cellMin.X + 1) / 2; var v0 = (cellMin.Y + 1) / 2; var u1 = (cellMax.X + 1) / 2; var v1 = (cellMax.Y + 1) / 2;
            ctx.DrawQuad(m, L(tl), L(tr), L(br), L(bl), texture, SourcePart(src, u0, v0, u1, v1), color);
        }
    }

    private static Vector2 Ray(float deg)
    {
        var r = deg * MathF.PI / 180f;
        return new Vector2(MathF.Round(MathF.Cos(r)), MathF.Round(MathF.Sin(r)));
    }

    private static Vector2 Corner(float deg)
    {
        var r = deg * MathF.PI / 180f;
        return new Vector2(MathF.Sign(MathF.Round(MathF.Cos(r), 4)), MathF.Sign(MathF.Round(MathF.Sin(r), 4)));
    }

    private static Vector2 BoundaryPoint(float deg)
    {
        var r = deg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }
}
