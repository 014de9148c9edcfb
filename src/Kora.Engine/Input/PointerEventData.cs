using System.Numerics;
using Kora.Engine.Core;

namespace Kora.Engine.Input;

/// <summary>The state of the pointer as seen by one handler call.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in canvas units (y up).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Pointer position in window pixels (y down).</summary>
    public Vector2 WindowPosition { get; internal set; }
    /// <summary>Movement since the previous event, canvas units.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel notches of a scroll event (positive: away from the user).</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>The object that took the press (receives the release).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object that takes the drag, if any.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The front target under the pointer at the time of the event.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public double PressTime { get; internal set; }
}
