/*
 * Draws a fixed set of test shapes each time OnDraw runs, at positions published as constants so
 * that a checker can tell which pixels to look at. Install creates the check, registers it with
 * the host's world and logs the measured text box. The shapes sit apart from one another, so each
 * feature can be judged on its own.
 */
using System.Numerics;
using Kora.Engine;
using Kora.Engine.Core;
using Kora.Engine.Hosting;
using Kora.Engine.Rendering;

namespace Kora.Desktop.Checks;

/// <summary>
/// A screen for checking the renderer (opened with --check-drawing): shapes at known window pixels that
/// exercise plain quads, clipping, nested clipping, rotation, mirrored and plain textures, translucency
/// and text. Drawn straight in window pixels on a black window of 1280×720.
/// </summary>
public sealed class DrawingCheck : IWorldSystem
{
    public const string SceneName = "DrawingCheck";
    public static readonly RectF RedQuad = new(40, 40, 200, 100);
    public static readonly RectF ClipRect = new(300, 40, 200, 100);
    /// <summary>
    /// Reaches past ClipRect on all four sides, so a correct clip leaves exactly ClipRect yellow.
    /// </summary>
    public static readonly RectF ClippedQuad = new(260, 20, 300, 160);
    public static readonly Vector2 RotatedCentre = new(700, 100);
    public static readonly Vector2 RotatedSize = new(200, 60);   // drawn turned a quarter turn
    public static readonly RectF MirroredTexture = new(900, 40, 200, 200);
    public static readonly RectF PlainTexture = new(900, 300, 200, 200);
    public static readonly RectF HalfWhite = new(40, 300, 200, 100);
    public static readonly Vector2 TextTopLeft = new(300, 300);
    public const float TextSize = 64;
    public const string TextValue = "Kora l·l";
    public static readonly RectF OuterClip = new(40, 500, 200, 100);
    /// <summary>
    /// Overlaps OuterClip only in x 140 to 240 and y 500 to 550.
    /// </summary>
    public static readonly RectF InnerClip = new(140, 450, 200, 100);
    public static readonly RectF NestedFill = new(0, 400, 400, 320);

    private readonly ITexture _quarters;
    private readonly IFont _font;

    public DrawingCheck(IGraphicsFactory graphics, IFont font)
    {
        _font = font;
        // 2×2: red, green / blue, white (rows from the top).
        var rgba = new byte[]
        {
            255, 0, 0, 255,   0, 255, 0, 255,
            0, 0, 255, 255,   255, 255, 255, 255,
        };
        // The raw pixels are encoded as PNG first, because the texture is created from encoded
        // image bytes.
        _quarters = graphics.CreateTexture(Kora.Engine.UI.RoundedCornerImage.EncodePng(2, 2, rgba));
    }

    /// <summary>Where the text is drawn, as measured by its font.</summary>
    public RectF TextBox
    {
        get
        {
            var size = _font.Measure(TextValue, TextSize);
            return new RectF(TextTopLeft.X, TextTopLeft.Y, size.X, size.Y);
        }
    }

    public static void Install(GameHost host, IFont font)
    {
        var check = new DrawingCheck(host.Graphics, font);
        host.World.AddSystem(check);
        var box = check.TextBox;
        // The box size depends on the font, so it is logged rather than fixed. Invariant
        // formatting keeps the decimal point distinct from the commas between the numbers.
        Kora.Engine.Platform.Log.Info(FormattableString.Invariant(
            $"[DrawingCheck] text box {box.X:0.#},{box.Y:0.#},{box.Width:0.#},{box.Height:0.#}"));
    }

    public void OnDraw(World world, IRenderer r)
    {
        var white = new RectF(0, 0, 1, 1);
        r.DrawQuad(null, white, Quad(RedQuad), new Color(1, 0, 0));

        r.PushClip(ClipRect);
        r.DrawQuad(null, white, Quad(ClippedQuad), new Color(1, 1, 0));
        r.PopClip();

        // A quarter turn about the centre makes the 200 by 60 shape cover x 670 to 730 and y 0 to
        // 200.
        var turn = Matrix3x2.CreateRotation(MathF.PI / 2, RotatedCentre);
        var h = RotatedSize / 2;
        // Offsets are added before turning: corner (-100, -30) starts at (600, 70) and lands on
        // (730, 0).
        Vector2 T(float x, float y) => Vector2.Transform(RotatedCentre + new Vector2(x, y), turn);
        r.DrawQuad(null, white, new ScreenQuad(T(-h.X, -h.Y), T(h.X, -h.Y), T(h.X, h.Y), T(-h.X, h.Y)), new Color(0, 1, 0));

        var src = new RectF(0, 0, 2, 2);
        var m = MirroredTexture;
        // Top and bottom corners are swapped compared with Quad, so the texture appears upside
        // down: blue and white above, red and green below.
        r.DrawQuad(_quarters, src, new ScreenQuad(new(m.X, m.YMax), new(m.XMax, m.YMax), new(m.XMax, m.Y), new(m.X, m.Y)), Color.White);
        r.DrawQuad(_quarters, src, Quad(PlainTexture), Color.White);

        // Over the black window, half opacity should show as grey; pure white would mean alpha was
        // ignored.
        r.DrawQuad(null, white, Quad(HalfWhite), new Color(1, 1, 1, 0.5f));

        r.DrawText(_font, TextSize, TextValue, TextTopLeft, 0, Color.White);

        // Nested clips must intersect, leaving a 100 by 50 cyan patch. If the inner clip replaced
        // the outer one, the patch would be 200 by 100. Each push needs its pop, or the clip would
        // carry over into later drawing.
        r.PushClip(OuterClip);
        r.PushClip(InnerClip);
        r.DrawQuad(null, white, Quad(NestedFill), new Color(0, 1, 1));
        r.PopClip();
        r.PopClip();
    }

    /// <summary>
    /// Corners run top left, top right, bottom right, bottom left; the hand-built quads above use
    /// the same slots to turn or flip a shape.
    /// </summary>
    private static ScreenQuad Quad(RectF q) =>
        new(new(q.X, q.Y), new(q.XMax, q.Y), new(q.XMax, q.YMax), new(q.X, q.YMax));
}
