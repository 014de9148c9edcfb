namespace Kora.Engine.Events;

internal static class Listener
{
    /// <summary>A listener that fails is logged; the others still run and the raiser goes on.</summary>
    public static void Call(Action call)
    {
        try { call(); }
        catch (Exception e) { Kora.Engine.Platform.Log.Error($"[GameEvent] ERROR: a listener failed: {e}"); }
    }
}

/// <summary>
/// Ordered listener list. Listeners run in the order added; changes made while it is raised apply to the
/// next raise; a listener that throws is logged and does not stop the others.
/// </summary>
public class GameEvent
{
    private readonly List<Action> _listeners = new();
    public int ListenerCount => _listeners.Count;
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public void Invoke() { foreach (var l in _listeners.ToArray()) Listener.Call(l); }
}

public class GameEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public void Invoke(T arg) { foreach (var l in _listeners.ToArray()) Listener.Call(() => l(arg)); }
}

public class GameEvent<T1, T2>
{
    private readonly List<Action<T1, T2>> _listeners = new();
    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T1, T2> a) => _listeners.Add(a);
    public void RemoveListener(Action<T1, T2> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public void Invoke(T1 a1, T2 a2) { foreach (var l in _listeners.ToArray()) Listener.Call(() => l(a1, a2)); }
}
