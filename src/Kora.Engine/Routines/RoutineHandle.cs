/*
 * Holds one routine's state between frames. RoutineScheduler advances the iterator on top of the
 * stack and pushes nested ones above it, so a caller continues once its nested iterator ends.
 */
using System.Collections;

namespace Kora.Engine.Routines;

/// <summary>A running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? CurrentWait;
    internal double Elapsed;
    internal long WaitSetFrame = -1;
    internal readonly RoutineScheduler? Scheduler;

    public object? Owner { get; }
    public bool IsDone { get; internal set; }
    public bool WasStopped { get; internal set; }
    public bool IsRunning => !IsDone;

    internal RoutineHandle(RoutineScheduler? scheduler, object? owner)
    {
        Scheduler = scheduler;
        Owner = owner;
    }

    public void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        IsDone = true;
        Stack.Clear();
    }

    /// <summary>
    /// Start returns this when it refuses a routine; since it is already done, a routine that
    /// yields it continues at once.
    /// </summary>
    internal static RoutineHandle Finished() => new(null, null) { IsDone = true };
}
