using Kora.Engine.Core;

namespace Kora.Engine.UI;

/// <summary>
/// Marks a root object as a drawn, hit-tested UI tree covering the whole canvas. Canvases draw by
/// <see cref="SortingOrder"/> (higher on top), then in creation order.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }
}
