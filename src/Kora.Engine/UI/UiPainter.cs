using Kora.Engine.Core;

namespace Kora.Engine.UI;

/// <summary>Painter's order: an object's widgets, then its children in order; masks clip their subtree.</summary>
internal static class UiPainter
{
    /// <summary>Draws a root canvas, or a nested layer with the opacity of the groups above it.</summary>
    public static void DrawLayer(GameObject layer, UiDrawContext ctx)
    {
        ctx.Alpha = 1f;
        for (var p = layer.Parent; p != null; p = p.Parent)
            foreach (var c in p.Components)
                if (c is CanvasGroup g && c.IsActiveAndEnabled) ctx.Alpha *= g.Alpha;
        DrawTree(layer, ctx, isLayer: true);
        ctx.Alpha = 1f;
    }

    private static void DrawTree(GameObject go, UiDrawContext ctx, bool isLayer)
    {
        if (!isLayer && Canvas.StartsLayer(go)) return; // drawn at its own sorting order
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
            for (var i = 0; i < children.Count; i++) DrawTree(children[i], ctx, isLayer: false);
        }
        if (clipped) ctx.Renderer.PopClip();
        ctx.Alpha = alphaBefore;
    }
}
