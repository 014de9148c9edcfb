using Kora.Engine.Core;

namespace Kora.Engine.UI;

/// <summary>Painter's order: an object's widgets, then its children in order; masks clip their subtree.</summary>
internal static class UiPainter
{
    public static void DrawTree(GameObject go, UiDrawContext ctx)
    {
        if (!go.ActiveSelf || go.PendingDestroy || go.IsDestroyed) return;
        var alphaBefore = ctx.Alpha;
        var clipped = false;
        foreach (var c in go.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c is CanvasGroup g) ctx.Alpha *= g.Alpha;
            else if (c is RectMask2D && !clipped)
            {
                ctx.Renderer.PushClip(ctx.WindowBounds(go.RectTransform));
                clipped = true;
            }
        }
        if (ctx.Alpha > 0f)
        {
            foreach (var c in go.Components.ToArray())
                if (c is IUiDrawable d && c.IsActiveAndEnabled) d.Draw(ctx);
            foreach (var child in go.Children.ToArray()) DrawTree(child, ctx);
        }
        if (clipped) ctx.Renderer.PopClip();
        ctx.Alpha = alphaBefore;
    }
}
