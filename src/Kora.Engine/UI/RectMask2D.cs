using Kora.Engine.Core;

namespace Kora.Engine.UI;

/// <summary>Clips drawing and hit testing of this object's subtree to its rectangle.</summary>
public sealed class RectMask2D : Component
{
}
