using Kora.Engine.Core;

namespace Kora.Engine.UI;

/// <summary>
/// Marks a root object as a drawn, hit-tested UI tree covering the whole canvas. Canvases draw by
/// <see cref="SortingOrder"/> (higher on top), then in creation order. A canvas further down a tree
/// draws with its parents unless <see cref="OverrideSorting"/> is set: then its subtree is drawn and hit
/// tested as a layer of its own at its sorting order (keeping the opacity and raycast blocking of the
/// groups above it, but not their clipping).
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }
    public bool OverrideSorting { get; set; }

    /// <summary>True for a nested canvas that draws as its own layer.</summary>
    internal bool IsNestedLayer => OverrideSorting && GameObject.Parent != null && IsActiveAndEnabled;

    internal static bool StartsLayer(GameObject go)
    {
        if (go.Parent == null) return false;
        foreach (var c in go.Components)
            if (c is Canvas canvas && canvas.IsNestedLayer) return true;
        return false;
    }
}
