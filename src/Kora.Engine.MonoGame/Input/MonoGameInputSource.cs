using Vector2 = System.Numerics.Vector2;
using Kora.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Kora.Engine.MonoGame.Input;

/// <summary>
/// The window's mouse, keys and typed text as one <see cref="InputFrame"/> per frame. Characters come
/// from the window's text input, so dead keys and compose sequences arrive as composed letters; keys
/// come from key-down events, so held keys repeat as the system repeats them.
/// </summary>
public sealed class MonoGameInputSource : IInputSource
{
    public const int WheelUnitsPerNotch = 120;

    private readonly GameWindow _window;
    private readonly InputFrame _frame = new();
    private readonly List<Key> _keys = new();
    private readonly System.Text.StringBuilder _text = new();
    private int? _lastWheel;

    public MonoGameInputSource(GameWindow window)
    {
        _window = window;
        window.TextInput += (_, e) =>
        {
            // Enter, Tab, Backspace and Delete also arrive here as control characters; they are keys, not text.
            if (!char.IsControl(e.Character)) _text.Append(e.Character);
        };
        window.KeyDown += (_, e) =>
        {
            var key = Map(e.Key);
            if (key != Key.None) _keys.Add(key);
        };
    }

    public InputFrame Poll()
    {
        _frame.Clear();
        var mouse = Mouse.GetState(_window);
        var bounds = _window.ClientBounds;
        var down = mouse.LeftButton == ButtonState.Pressed;
        var inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < bounds.Width && mouse.Y < bounds.Height;
        // While the button is held the pointer stays captured, so a drag can leave the window.
        _frame.PointerPosition = inside || down ? new Vector2(mouse.X, mouse.Y) : null;
        _frame.PointerDown = down;
        var wheel = mouse.ScrollWheelValue;
        _frame.WheelDelta = _lastWheel is int last ? (wheel - last) / (float)WheelUnitsPerNotch : 0;
        _lastWheel = wheel;
        _frame.KeysPressed.AddRange(_keys);
        _frame.Text.Append(_text);
        _keys.Clear();
        _text.Clear();
        return _frame;
    }

    public static Key Map(Keys key) => key switch
    {
        Keys.Enter => Key.Enter,
        Keys.Escape => Key.Escape,
        Keys.Back => Key.Backspace,
        Keys.Delete => Key.Delete,
        Keys.Tab => Key.Tab,
        Keys.Left => Key.Left,
        Keys.Right => Key.Right,
        Keys.Up => Key.Up,
        Keys.Down => Key.Down,
        Keys.Home => Key.Home,
        Keys.End => Key.End,
        Keys.Space => Key.Space,
        _ => Key.None,
    };
}
