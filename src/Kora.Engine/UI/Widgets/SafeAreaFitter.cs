using System.Numerics;
using Kora.Engine.Core;

namespace Kora.Engine.UI;

/// <summary>
/// Fits its rectangle into the window's safe area (anchors relative to the canvas; put it on a direct
/// child of a canvas). Re-applied on every layout pass, so it follows window size changes.
/// </summary>
public sealed class SafeAreaFitter : Component, ILayoutSelfController
{
    public bool ConformX { get; set; } = true;
    public bool ConformY { get; set; } = true;

    public void SetLayoutHorizontal() => Apply(0);
    public void SetLayoutVertical() => Apply(1);

    private void Apply(int axis)
    {
        if (axis == 0 ? !ConformX : !ConformY) return;
        var ui = World.GetSystem<UiSystem>();
        if (ui == null) return;
        var canvas = World.CanvasSize;
        var safe = ui.SafeAreaCanvas;
        var rt = RectTransform;
        float min, max;
        if (axis == 0) { min = safe.X / canvas.X; max = safe.XMax / canvas.X; }
        else { min = safe.Y / canvas.Y; max = safe.YMax / canvas.Y; }
        rt.AnchorMin = axis == 0 ? rt.AnchorMin with { X = min } : rt.AnchorMin with { Y = min };
        rt.AnchorMax = axis == 0 ? rt.AnchorMax with { X = max } : rt.AnchorMax with { Y = max };
        rt.SizeDelta = axis == 0 ? rt.SizeDelta with { X = 0 } : rt.SizeDelta with { Y = 0 };
        rt.AnchoredPosition = axis == 0 ? rt.AnchoredPosition with { X = 0 } : rt.AnchoredPosition with { Y = 0 };
    }
}
