/*
 * Drives the layout of a tree by calling the layout interfaces of its active components. Run makes
 * four walks whose order matters, since each one reads what the earlier ones stored. Input walks
 * visit children before their parent, and set walks do the reverse. A component that throws is
 * reported through UiGuard and the walk continues.
 */
using Kora.Engine.Core;

namespace Kora.Engine.UI;

/// <summary>
/// One layout pass over a tree: widths bottom-up then top-down, then heights bottom-up then top-down,
/// so a text's wrapped height is measured at the width its group gave it.
/// </summary>
public static class LayoutRunner
{
    public static void Run(GameObject root)
    {
        CalculateInputs(root, horizontal: true);
        SetLayout(root, horizontal: true);
        CalculateInputs(root, horizontal: false);
        SetLayout(root, horizontal: false);
    }

    private static bool Visible(GameObject go) => go.ActiveSelf && !go.PendingDestroy && !go.IsDestroyed;

    private static void CalculateInputs(GameObject go, bool horizontal)
    {
        if (!Visible(go)) return;
        // Children go first because a parent's totals are built from its children's sizes.
        foreach (var child in go.Children) CalculateInputs(child, horizontal);
        foreach (var c in go.Components)
        {
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            try
            {
                if (horizontal) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex) { UiGuard.Report(c, "layout", ex); }
        }
    }

    private static void SetLayout(GameObject go, bool horizontal)
    {
        if (!Visible(go)) return;
        // Self controllers settle this object's own rectangle before the other controllers divide
        // it among the children.
        foreach (var c in go.Components)
            if (c is ILayoutSelfController s && c.IsActiveAndEnabled) Apply(c, s, horizontal);
        foreach (var c in go.Components)
            if (c is ILayoutController l and not ILayoutSelfController && c.IsActiveAndEnabled) Apply(c, l, horizontal);
        // Descends last, so children work inside the size just given to them.
        foreach (var child in go.Children) SetLayout(child, horizontal);
    }

    private static void Apply(Component owner, ILayoutController c, bool horizontal)
    {
        try
        {
            if (horizontal) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
        }
        catch (Exception e) { UiGuard.Report(owner, "layout", e); }
    }
}
