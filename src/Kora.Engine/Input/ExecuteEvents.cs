using Kora.Engine.Core;
using Kora.Engine.Platform;

namespace Kora.Engine.Input;

/// <summary>Finds and calls handlers: the first object up the parent chain that has one takes the event.</summary>
public static class ExecuteEvents
{
    private static bool Accepts<T>(Component c) where T : class =>
        c is T && c.IsActiveAndEnabled && !(c is IConditionalHandler f && !f.WantsEvent(typeof(T)));

    public static bool HasHandler<T>(GameObject go) where T : class
    {
        foreach (var c in go.Components)
            if (Accepts<T>(c)) return true;
        return false;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of type <typeparamref name="T"/>.</summary>
    public static GameObject? GetHandlerObject<T>(GameObject? start) where T : class
    {
        for (var g = start; g != null; g = g.Parent)
            if (g.ActiveInHierarchy && HasHandler<T>(g)) return g;
        return null;
    }

    /// <summary>Calls every enabled handler of type <typeparamref name="T"/> on <paramref name="target"/>.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target == null || target.IsDestroyed) return false;
        var any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (!Accepts<T>(c)) continue;
            any = true;
            try { call((c as T)!); }
            catch (Exception e)
            {
                Log.Error($"[EventSystem] ERROR: {typeof(T).Name} of '{target.Path}' threw: {e}");
            }
        }
        return any;
    }

    /// <summary>Bubbles the event to the first handler up the chain; returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class
    {
        var target = GetHandlerObject<T>(start);
        if (target != null) Execute(target, call);
        return target;
    }
}
