using Kora.Engine.Input;

namespace Kora.Engine.Hosting;

/// <summary>
/// Picks each frame's input: a queued synthetic frame when there is one (the scenario driver),
/// otherwise the window's. Without a window the pointer stays where the last synthetic frame left it.
/// </summary>
internal sealed class SyntheticInput
{
    private readonly Queue<InputFrame> _queue = new();
    private readonly InputFrame _idle = new();

    public int Pending => _queue.Count;

    public void Enqueue(InputFrame frame) => _queue.Enqueue(frame);

    public InputFrame Next(IInputSource? window)
    {
        // The window is polled even when a synthetic frame wins, so its events do not pile up.
        var real = window?.Poll();
        if (_queue.Count > 0)
        {
            var frame = _queue.Dequeue();
            _idle.PointerPosition = frame.PointerPosition;
            _idle.PointerDown = frame.PointerDown;
            return frame;
        }
        if (real != null) return real;
        _idle.Clear();
        return _idle;
    }
}
