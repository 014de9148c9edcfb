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
            // Drawing does not change the tree, so the lists are walked in place (no per-frame copies).
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not IUiDrawable d || !components[i].IsActiveAndEnabled) continue;
                try { d.Draw(ctx); }
                catch (Exception e) { UiGuard.Report(components[i], "Draw", e); }
            }
            var children = go.Children;
            for (var i = 0; i < children.Count; i++) DrawTree(children[i], ctx);
        }
        if (clipped) ctx.Renderer.PopClip();
        ctx.Alpha = alphaBefore;
    }
}
