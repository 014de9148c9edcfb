using System.Collections;
using Kora.Engine.Core;
using Kora.Engine.Platform;

namespace Kora.Engine.Routines;

/// <summary>
/// Deferred routines (C# iterators). A routine runs at once up to its first yield, then is resumed
/// once per frame in the routines pass. Yields: null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitUntil"/>, another iterator (run nested) or a <see cref="RoutineHandle"/> (wait for it).
/// A wait set during a frame is first checked in the next frame's pass.
/// </summary>
public sealed class RoutineScheduler
{
    private const double Epsilon = 1e-6; // float settings (0.3f) sit a hair above their decimal value
    private readonly World _world;
    private readonly List<RoutineHandle> _running = new();

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _running.Count(r => !r.IsDone);

    /// <summary>Starts a routine owned by a component or an object (null: owned by the world).</summary>
    public RoutineHandle Start(IEnumerator routine, object? owner)
    {
        if (owner is Component c && (!c.IsActiveAndEnabled || c.IsDestroyed))
        {
            Log.Warning($"[Routines] ATENCION: routine not started: {c.GetType().Name} on '{c.GameObject.Path}' is inactive.");
            return RoutineHandle.Finished();
        }
        if (owner is GameObject g && !g.ActiveInHierarchy)
        {
            Log.Warning($"[Routines] ATENCION: routine not started: '{g.Path}' is inactive.");
            return RoutineHandle.Finished();
        }
        var h = new RoutineHandle(this, owner);
        h.Stack.Push(routine);
        _running.Add(h);
        Advance(h);
        return h;
    }

    public void StopAllOwnedBy(object owner)
    {
        foreach (var h in _running) if (ReferenceEquals(h.Owner, owner)) h.Stop();
    }

    internal void Tick(double dt)
    {
        var frame = _world.Time.Frame;
        foreach (var h in _running.ToArray())
        {
            if (h.IsDone || h.WaitSetFrame == frame) continue;
            if (Ready(h, dt)) Advance(h);
        }
        _running.RemoveAll(h => h.IsDone);
    }

    private static bool Ready(RoutineHandle h, double dt)
    {
        switch (h.CurrentWait)
        {
            case null: return true;
            case WaitForSeconds w:
                h.Elapsed += dt;
                return h.Elapsed + Epsilon >= w.Seconds;
            case WaitUntil u: return u.Condition();
            case RoutineHandle other: return other.IsDone;
            default: return true;
        }
    }

    private void Advance(RoutineHandle h)
    {
        while (!h.IsDone && h.Stack.Count > 0)
        {
            var top = h.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"[Routines] ERROR: routine of {OwnerName(h)} failed: {e}");
                h.Stop();
                return;
            }
            if (h.IsDone) return; // stopped from inside
            if (!moved)
            {
                h.Stack.Pop();
                continue; // resume the caller in the same frame
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                h.Stack.Push(nested);
                continue;
            }
            h.CurrentWait = y;
            h.Elapsed = 0;
            h.WaitSetFrame = _world.Time.Frame;
            if (y is RoutineHandle other && other.IsDone) continue;
            if (y is WaitForSeconds ws && ws.Seconds <= 0) { /* still waits one frame */ }
            return;
        }
        h.IsDone = true;
    }

    private static string OwnerName(RoutineHandle h) => h.Owner switch
    {
        Component c => $"{c.GetType().Name} on '{c.GameObject.Path}'",
        GameObject g => $"'{g.Path}'",
        _ => "world",
    };
}
