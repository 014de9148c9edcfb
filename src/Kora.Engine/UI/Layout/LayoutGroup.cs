/*
 * Collects the children a group will place, keeps the group's own size totals and provides the
 * arithmetic derived groups place with. The horizontal input step rebuilds RectChildren, so it has
 * to come before the steps that read the list. A derived group stores its totals through
 * SetLayoutInputForAxis, and the size properties then report them to whoever lays out this object.
 */
using System.Numerics;
using Kora.Engine.Core;

namespace Kora.Engine.UI;

/// <summary>Base of the groups that place their active children; also reports its own size needs.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    /// <summary>
    /// Index 0 is the horizontal axis and index 1 the vertical, as in each axis parameter here.
    /// </summary>
    private readonly float[] _totalMin = new float[2];
    private readonly float[] _totalPreferred = new float[2];
    private readonly float[] _totalFlexible = new float[2];
    protected readonly List<RectTransform> RectChildren = new();

    public RectOffset Padding { get; set; } = new();
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public float MinWidth => _totalMin[0];
    public float PreferredWidth => _totalPreferred[0];
    public float FlexibleWidth => _totalFlexible[0];
    public float MinHeight => _totalMin[1];
    public float PreferredHeight => _totalPreferred[1];
    public float FlexibleHeight => _totalFlexible[1];
    public int LayoutPriority => 0;

    /// <summary>
    /// An override that skips this base call keeps the child list of the previous pass.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        foreach (var child in GameObject.Children)
        {
            if (!child.ActiveSelf || child.PendingDestroy || child.IsDestroyed || LayoutUtility.IgnoresLayout(child)) continue;
            RectChildren.Add(child.RectTransform);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => _totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        _totalMin[axis] = min; _totalPreferred[axis] = preferred; _totalFlexible[axis] = flexible;
    }

    /// <summary>
    /// Relies on the enum's row-by-row order: LowerCenter is 7, so 7 % 3 gives 0.5 across and 7 / 3
    /// gives 1 down.
    /// </summary>
    protected float AlignmentOnAxis(int axis) =>
        axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    protected float RectSize(int axis) => axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;

    /// <summary>Offset from the start edge (left, or top) where content of the given size begins.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        // With width 400, padding 10 + 10 and content 180, the surplus is 200, so centred content
        // starts at 110. Oversized content makes it negative and spills past the padding.
        var surplus = RectSize(axis) - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child measured from the parent's top-left corner (pos grows right and down).</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float? size = null)
    {
        var topLeft = new Vector2(0, 1);
        if (rect.AnchorMin != topLeft || rect.AnchorMax != topLeft)
        {
            // Read before the anchors move, because the size depends on them; with both anchors on
            // one point, SizeDelta is the size itself.
            var oldSize = rect.Size;
            rect.AnchorMin = topLeft; rect.AnchorMax = topLeft;
            rect.SizeDelta = oldSize;
        }
        var sd = rect.SizeDelta;
        var s = size ?? (axis == 0 ? sd.X : sd.Y);
        if (size is { } v) rect.SizeDelta = axis == 0 ? new Vector2(v, sd.Y) : new Vector2(sd.X, v);
        var ap = rect.AnchoredPosition;
        // The position refers to the pivot and y grows upwards: pos 10, height 100 and pivot 0.5
        // give -60.
        rect.AnchoredPosition = axis == 0
            ? new Vector2(pos + s * rect.Pivot.X, ap.Y)
            : new Vector2(ap.X, -pos - s * (1 - rect.Pivot.Y));
    }
}
