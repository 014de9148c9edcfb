using System.Numerics;

namespace Kora.Engine.Core;

/// <summary>
/// How the 1920×1080 reference canvas fills a window: scaled uniformly so that the reference fits,
/// then widened or heightened to cover the whole window. Canvas space is y up from the bottom-left;
/// window pixels are y down from the top-left.
/// </summary>
public readonly record struct CanvasMapping(float Scale, int WindowWidth, int WindowHeight)
{
    public static readonly Vector2 Reference = new(1920, 1080);

    public static CanvasMapping For(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth); var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / Reference.X, h / Reference.Y);
        return new CanvasMapping(scale, w, h);
    }

    /// <summary>Canvas size in reference units (at least 1920×1080, matching the window's shape).</summary>
    public Vector2 CanvasSize => new(WindowWidth / Scale, WindowHeight / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) => new(canvas.X * Scale, WindowHeight - canvas.Y * Scale);
    public Vector2 WindowToCanvas(Vector2 px) => new(px.X / Scale, (WindowHeight - px.Y) / Scale);
}
