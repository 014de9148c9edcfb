/*
 * Lays children out in a line, a row or a column depending on IsVertical, through methods that
 * take axis 0 for horizontal and 1 for vertical. CalcAlongAxis combines the children's sizes into
 * the group's totals, and SetChildrenAlongAxis compares those totals with the real size to divide
 * the space. On each axis the calculation must therefore run before the placement. Both take child
 * sizes from GetChildSizes, so the totals and the placement follow the same rules.
 */
namespace Kora.Engine.UI;

/// <summary>Places children in a row or a column, sharing space by their minimum, preferred and flexible sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    public bool ChildScaleWidth { get; set; }
    public bool ChildScaleHeight { get; set; }
    /// <summary>Last child first.</summary>
    public bool ReverseArrangement { get; set; }

    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    /// <summary>
    /// Only placement uses this order, since the totals do not depend on it.
    /// </summary>
    private IEnumerable<Kora.Engine.Core.RectTransform> Ordered() =>
        ReverseArrangement ? Enumerable.Reverse(RectChildren) : RectChildren;

    private float Scale(Kora.Engine.Core.RectTransform c, int axis)
    {
        // Scale changes the space a child takes up in the line, not the size assigned to it.
        var use = axis == 0 ? ChildScaleWidth : ChildScaleHeight;
        return use ? (axis == 0 ? c.LocalScale.X : c.LocalScale.Y) : 1f;
    }

    private void GetChildSizes(Kora.Engine.Core.RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        if (!control)
        {
            // A child the group does not control counts with its current size as both minimum and
            // preferred, so it is never squeezed.
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Forced expansion gives each child a share of the surplus. An uncontrolled child gets a
        // larger slot but keeps its own size.
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    /// <summary>Clamp that lets the minimum win when it exceeds the maximum.</summary>
    private static float ClampLoose(float v, float min, float max) => v < min ? min : v > max ? max : v;

    private void CalcAlongAxis(int axis)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True when the axis runs across the line: the height of a row or the width of a column.
        var alongOtherAxis = IsVertical ^ (axis == 1);
        foreach (var child in RectChildren)
        {
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var s = Scale(child, axis);
            min *= s; preferred *= s; flexible *= s;
            if (alongOtherAxis)
            {
                // Across the line children do not add up; the largest one decides.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a spacing after every child, and the last needs none: three children of
        // 50 with spacing 10 total 180, then 170, plus padding.
        if (!alongOtherAxis && RectChildren.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        // Keeps preferred from falling below the minimum, which the interpolation in
        // SetChildrenAlongAxis relies on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var size = RectSize(axis);
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var alignment = AlignmentOnAxis(axis);
        var alongOtherAxis = IsVertical ^ (axis == 1);
        if (alongOtherAxis)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            foreach (var child in Ordered())
            {
                GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
                var s = Scale(child, axis);
                // Fills the inner size but stops at the preferred size unless the child is
                // flexible. With inner 180, minimum 50 and preferred 100, the child gets 100, or
                // 180 if flexible. The minimum wins even when it overflows.
                var required = ClampLoose(inner, min, flexible > 0 ? size : preferred);
                var start = GetStartOffset(axis, required * s);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    var current = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    // The child keeps its size and is aligned inside its slot: a slot of 180, a
                    // child of 80 and alignment 0.5 shift it by 50.
                    SetChildAlongAxis(child, axis, start + (required - current) * alignment);
                }
            }
            return;
        }

        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With nothing flexible the surplus stays empty and the whole line is aligned instead.
            // Padding is taken off because GetStartOffset is given the content size alone.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else
                flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        var minMaxLerp = 0f;
        var totalMin = GetTotalMinSize(axis); var totalPreferred = GetTotalPreferredSize(axis);
        // Between the totals, all children grow from minimum to preferred by the same fraction:
        // minimum 100, preferred 300 and size 200 give 0.5. Below the minimum it stays 0 and the
        // line overflows. Equal totals are skipped to avoid dividing by zero.
        if (totalMin != totalPreferred) minMaxLerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);

        foreach (var child in Ordered())
        {
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var s = Scale(child, axis);
            var childSize = min + (preferred - min) * minMaxLerp + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                var current = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - current) * alignment);
            }
            // Advances by the scaled size, matching the totals, which were scaled too.
            pos += childSize * s + Spacing;
        }
    }
}

/// <summary>Places its children left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Places its children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}
