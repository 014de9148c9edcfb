/*
 * Records drawing requests as objects in one ordered list instead of painting them. Quad and text
 * calls also store the clip in force at that moment, taken from a stack that PushClip and PopClip
 * maintain, so each can be checked without replaying the earlier pushes and pops. Clear resets
 * both the list and the stack.
 */
using System.Numerics;

namespace Kora.Engine.Rendering;

/// <summary>A renderer that keeps what it was asked to draw, for tests and the headless host.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public abstract record DrawCall;
    /// <summary>A quad, with the clip rectangle in force (null: none).</summary>
    public sealed record QuadCall(ITexture? Texture, RectF Source, ScreenQuad Quad, Color Color, RectF? Clip) : DrawCall
    {
        /// <summary>Axis-aligned bounds of the quad in window pixels.</summary>
        public RectF Bounds
        {
            get
            {
                // All four corners are compared because a rotated quad's TopLeft need not be its
                // leftmost or topmost point: corners (5,0), (10,5), (5,10), (0,5) give bounds from
                // (0,0) to (10,10).
                var xs = new[] { Quad.TopLeft.X, Quad.TopRight.X, Quad.BottomRight.X, Quad.BottomLeft.X };
                var ys = new[] { Quad.TopLeft.Y, Quad.TopRight.Y, Quad.BottomRight.Y, Quad.BottomLeft.Y };
                return RectF.FromMinMax(new Vector2(xs.Min(), ys.Min()), new Vector2(xs.Max(), ys.Max()));
            }
        }
    }
    public sealed record TextCall(IFont Font, float SizePx, string Text, Vector2 TopLeft, float Rotation, Color Color, RectF? Clip) : DrawCall;
    public sealed record PushClipCall(RectF Rect) : DrawCall;
    public sealed record PopClipCall : DrawCall;

    private readonly Stack<RectF> _clips = new();

    public RecordingRenderer(int width = 1920, int height = 1080) { Width = width; Height = height; }

    public int Width { get; set; }
    public int Height { get; set; }
    public List<DrawCall> Calls { get; } = new();
    /// <summary>
    /// Filters the live list on each enumeration, so later calls show up and Clear empties it.
    /// </summary>
    public IEnumerable<QuadCall> Quads => Calls.OfType<QuadCall>();
    public IEnumerable<TextCall> Texts => Calls.OfType<TextCall>();
    public IEnumerable<PushClipCall> Clips => Calls.OfType<PushClipCall>();
    public int ClipDepth => _clips.Count;

    public void Clear() { Calls.Clear(); _clips.Clear(); }

    private RectF? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    public void DrawQuad(ITexture? texture, RectF sourcePx, in ScreenQuad quad, Color color) =>
        Calls.Add(new QuadCall(texture, sourcePx, quad, color, CurrentClip));

    public void DrawText(IFont font, float sizePx, string text, Vector2 topLeftPx, float rotationRadians, Color color) =>
        Calls.Add(new TextCall(font, sizePx, text, topLeftPx, rotationRadians, color, CurrentClip));

    public void PushClip(RectF screenRectPx)
    {
        // The stack holds clips already intersected, so the top entry alone is the effective clip:
        // x 0..100 followed by x 50..150 stores x 50..100.
        var r = CurrentClip is { } c ? c.Intersect(screenRectPx) : screenRectPx;
        _clips.Push(r);
        Calls.Add(new PushClipCall(r));
    }

    public void PopClip()
    {
        // An unmatched pop leaves the empty stack alone but is still recorded.
        if (_clips.Count > 0) _clips.Pop();
        Calls.Add(new PopClipCall());
    }
}
