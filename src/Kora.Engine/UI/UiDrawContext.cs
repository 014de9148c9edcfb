using System.Numerics;
using Kora.Engine.Core;
using Kora.Engine.Rendering;

namespace Kora.Engine.UI;

/// <summary>What a widget needs while drawing: the renderer, the canvas→window mapping and the inherited opacity.</summary>
public sealed class UiDrawContext
{
    internal UiDrawContext(UiSystem ui, IRenderer renderer, CanvasMapping mapping)
    {
        Ui = ui; Renderer = renderer; Mapping = mapping;
    }

    public UiSystem Ui { get; }
    public IRenderer Renderer { get; }
    public CanvasMapping Mapping { get; }
    /// <summary>Product of the canvas group alphas above the object being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;
    public double Time => Ui.World.Time.Time;

    /// <summary>Canvas space → window pixels.</summary>
    public Matrix3x2 CanvasToWindow =>
        Matrix3x2.CreateScale(Mapping.Scale, -Mapping.Scale) * Matrix3x2.CreateTranslation(0, Mapping.WindowHeight);

    public Matrix3x2 LocalToWindow(RectTransform rt) => rt.LocalToCanvas * CanvasToWindow;

    /// <summary>Draws a local-space rectangle of <paramref name="rt"/> (y up) with part of a texture.</summary>
    public void DrawRect(RectTransform rt, RectF local, ITexture? texture, RectF sourcePx, Color color) =>
        DrawRect(LocalToWindow(rt), local, texture, sourcePx, color);

    public void DrawRect(in Matrix3x2 localToWindow, RectF local, ITexture? texture, RectF sourcePx, Color color)
    {
        if (color.A <= 0f || local.Width <= 0f || local.Height <= 0f) return;
        var quad = new ScreenQuad(
            Vector2.Transform(new Vector2(local.X, local.YMax), localToWindow),
            Vector2.Transform(new Vector2(local.XMax, local.YMax), localToWindow),
            Vector2.Transform(new Vector2(local.XMax, local.Y), localToWindow),
            Vector2.Transform(new Vector2(local.X, local.Y), localToWindow));
        Renderer.DrawQuad(texture, sourcePx, quad, color);
    }

    /// <summary>Draws a quad given by four local corners (top-left, top-right, bottom-right, bottom-left).</summary>
    public void DrawQuad(in Matrix3x2 localToWindow, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, ITexture? texture, RectF sourcePx, Color color)
    {
        if (color.A <= 0f) return;
        Renderer.DrawQuad(texture, sourcePx, new ScreenQuad(
            Vector2.Transform(tl, localToWindow), Vector2.Transform(tr, localToWindow),
            Vector2.Transform(br, localToWindow), Vector2.Transform(bl, localToWindow)), color);
    }

    /// <summary>Window pixels per local unit and the on-screen angle of the local x axis.</summary>
    public static (float scale, float rotation) ScaleAndRotation(in Matrix3x2 localToWindow)
    {
        var x = Vector2.TransformNormal(Vector2.UnitX, localToWindow);
        return (x.Length(), MathF.Atan2(x.Y, x.X));
    }

    /// <summary>Window rectangle (axis-aligned bounds) of an object's rect.</summary>
    public RectF WindowBounds(RectTransform rt)
    {
        var m = LocalToWindow(rt); var r = rt.Rect;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }
}
