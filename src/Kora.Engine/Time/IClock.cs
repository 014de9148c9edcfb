namespace Kora.Engine.Time;

/// <summary>Source of frame durations. Sampled exactly once per frame by the host.</summary>
public interface IClock
{
    /// <summary>Seconds elapsed since the previous sample.</summary>
    double NextDelta();
}

/// <summary>A clock that only moves when told to; the test harness drives it in fixed steps.</summary>
public sealed class ManualClock : IClock
{
    public const double DefaultStep = 1.0 / 60.0;
    public double Step { get; set; } = DefaultStep;
    public double NextDelta() => Step;
}

/// <summary>Wall-clock time for the real window, with long pauses (a dragged window) clamped.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    private double _last;
    public double MaxDelta { get; set; } = 0.1;

    public double NextDelta()
    {
        var now = _watch.Elapsed.TotalSeconds;
        var d = now - _last;
        _last = now;
        return Math.Clamp(d, 0, MaxDelta);
    }
}
