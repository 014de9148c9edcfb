/*
 * Answers size queries by merging the layout elements on one object into a single number per
 * property. The per-axis methods forward to the named ones, which all go through GetLayoutProperty
 * with a default of 0. Nothing is cached, so results reflect what the elements report at the time
 * of the call.
 */
using Kora.Engine.Core;

namespace Kora.Engine.UI;

/// <summary>Reads the combined layout sizes of an object's layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => GetLayoutProperty(rt, e => e.MinWidth, 0);
    public static float GetMinHeight(RectTransform rt) => GetLayoutProperty(rt, e => e.MinHeight, 0);
    /// <summary>
    /// The minimum acts as a floor: minimum 120 with preferred 80 gives 120.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rt) =>
        MathF.Max(GetLayoutProperty(rt, e => e.MinWidth, 0), GetLayoutProperty(rt, e => e.PreferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rt) =>
        MathF.Max(GetLayoutProperty(rt, e => e.MinHeight, 0), GetLayoutProperty(rt, e => e.PreferredHeight, 0));
    public static float GetFlexibleWidth(RectTransform rt) => GetLayoutProperty(rt, e => e.FlexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rt) => GetLayoutProperty(rt, e => e.FlexibleHeight, 0);

    public static float GetLayoutProperty(RectTransform rt, Func<ILayoutElement, float> property, float defaultValue)
    {
        var value = defaultValue;
        var maxPriority = int.MinValue;
        foreach (var c in rt.GameObject.Components)
        {
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            var priority = e.LayoutPriority;
            if (priority < maxPriority) continue;
            var v = property(e);
            // Skipped before maxPriority rises, so an element without an opinion can't hide a
            // lower one. With 300 at priority 0, a priority 1 element reporting 200 yields 200,
            // but one reporting -1 leaves 300.
            if (v < 0) continue;
            if (priority > maxPriority) { value = v; maxPriority = priority; }
            else if (v > value) value = v;
        }
        return value;
    }

    public static bool IgnoresLayout(GameObject go)
    {
        // Only an active, enabled ignorer counts; disabling it returns the object to its group.
        foreach (var c in go.Components)
            if (c is ILayoutIgnorer { IgnoreLayout: true } && c.IsActiveAndEnabled) return true;
        return false;
    }
}
