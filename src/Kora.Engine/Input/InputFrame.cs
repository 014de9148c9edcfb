using System.Numerics;

namespace Kora.Engine.Input;

/// <summary>Named keys the game cares about.</summary>
public enum Key
{
    None, Enter, Escape, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End, Space,
}

/// <summary>
/// What the input devices did since the last frame, in window pixels (y down). The backend fills it
/// from the window; the scenario driver fills it with synthetic input; both go through the same router.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Pointer position at the end of the frame, or null when the pointer is outside the window.</summary>
    public Vector2? PointerPosition { get; set; }
    public bool PointerDown { get; set; }
    /// <summary>Wheel movement in notches (positive: away from the user).</summary>
    public float WheelDelta { get; set; }
    public List<Key> KeysPressed { get; } = new();
    /// <summary>Characters typed this frame, accents composed by the system's text input.</summary>
    public System.Text.StringBuilder Text { get; } = new();

    public void Clear()
    {
        WheelDelta = 0;
        KeysPressed.Clear();
        Text.Clear();
    }
}

/// <summary>Supplies one <see cref="InputFrame"/> per frame.</summary>
public interface IInputSource
{
    InputFrame Poll();
}
