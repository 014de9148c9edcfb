using System.Numerics;
using Kora.Engine.Core;
using Kora.Engine.Input;

namespace Kora.Engine.UI;

/// <summary>
/// Hit testing in reverse painter's order. Targets are graphics with <see cref="Graphic.RaycastTarget"/>
/// (their <see cref="Graphic.Filter"/> decides) and objects with a pointer handler (which stop unless a
/// graphic on them says <see cref="InputFilter.Ignore"/>). Blocking-off canvas groups hide their subtree; masks prune it outside their rectangle.
/// </summary>
internal sealed class UiRaycaster : IRaycaster
{
    private readonly UiSystem _ui;
    public UiRaycaster(UiSystem ui) => _ui = ui;

    public void RaycastAll(Vector2 canvasPoint, List<RaycastHit> hits)
    {
        var layers = _ui.DrawLayers();
        for (var i = layers.Count - 1; i >= 0; i--)
            if (!AncestorBlocksOff(layers[i])) Visit(layers[i], canvasPoint, hits, isLayer: true);
    }

    /// <summary>A nested layer under a group that does not block raycasts is not hit either.</summary>
    private static bool AncestorBlocksOff(GameObject layer)
    {
        for (var g = layer.Parent; g != null; g = g.Parent)
            foreach (var c in g.Components)
                if (c is CanvasGroup { BlocksRaycasts: false } && c.IsActiveAndEnabled) return true;
        return false;
    }

    private static void Visit(GameObject go, Vector2 p, List<RaycastHit> hits, bool isLayer)
    {
        if (!go.ActiveSelf || go.PendingDestroy || go.IsDestroyed) return;
        if (!isLayer && Canvas.StartsLayer(go)) return; // tested at its own sorting order
        var inside = (bool?)null;
        foreach (var c in go.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c is CanvasGroup { BlocksRaycasts: false }) return;
            if (c is RectMask2D)
            {
                inside ??= Contains(go.RectTransform, p);
                if (inside == false) return;
            }
        }
        var children = go.Children;
        for (var i = children.Count - 1; i >= 0; i--) Visit(children[i], p, hits, isLayer: false);

        var filter = TargetFilter(go);
        if (filter is { } f && f != InputFilter.Ignore && (inside ?? Contains(go.RectTransform, p)))
            hits.Add(new RaycastHit(go, f));
    }

    /// <summary>Point-in-rectangle in the object's own space; an object squashed to zero scale contains nothing.</summary>
    private static bool Contains(RectTransform rt, Vector2 canvasPoint) =>
        Matrix3x2.Invert(rt.LocalToCanvas, out var toLocal) && rt.Rect.Contains(Vector2.Transform(canvasPoint, toLocal));

    /// <summary>The filter of the object as a target, or null when it is not one.</summary>
    internal static InputFilter? TargetFilter(GameObject go)
    {
        var handler = false;
        foreach (var c in go.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c is Graphic g)
            {
                if (g.Filter == InputFilter.Ignore) return null;
                if (g.RaycastTarget) return g.Filter;
            }
            else if (c is IEventSystemHandler) handler = true;
        }
        return handler ? InputFilter.Stop : null;
    }
}
