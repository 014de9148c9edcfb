using Kora.Engine.Core;

namespace Kora.Engine.Tweens;

public enum LoopType { Restart, PingPong }

/// <summary>
/// One tween: a function of absolute game time. Its value at time t depends only on t, the start
/// time, delay, duration, ease and loops, so jumping the clock lands on the exact value.
/// </summary>
public sealed class Tween
{
    private const double Epsilon = 1e-6; // float settings (0.3f) sit a hair above their decimal value
    private readonly Action<float> _apply;
    private Action? _onComplete;

    public GameObject Owner { get; }
    public string Property { get; }
    public double CreatedAt { get; }
    public double Delay { get; private set; }
    public double Duration { get; }
    public Func<float, float> EaseFunction { get; private set; } = Ease.Default;
    /// <summary>Number of passes; a negative value repeats forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public bool IsDone { get; private set; }
    public bool IsRunning => !IsDone;
    public double StartTime => CreatedAt + Delay;

    internal Tween(GameObject owner, string property, double createdAt, double duration, Action<float> apply)
    {
        Owner = owner; Property = property; CreatedAt = createdAt; Duration = duration; _apply = apply;
    }

    public Tween SetDelay(double delay) { Delay = Math.Max(0, delay); return this; }
    public Tween SetEase(Func<float, float> ease) { EaseFunction = ease; return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    /// <summary>Endless back-and-forth: each pass goes one way.</summary>
    public Tween SetPingPong() => SetLoops(-1, LoopType.PingPong);
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and calls the completion.</summary>
    public void Cancel(bool complete = false)
    {
        if (IsDone) return;
        if (complete) Finish();
        else IsDone = true;
    }

    /// <summary>Linear progress (before easing) at time <paramref name="t"/>, and whether the tween is over.</summary>
    public (float Progress, bool Finished) ProgressAt(double t)
    {
        var elapsed = t - StartTime;
        if (elapsed < 0) return (0, false);
        if (Duration <= 0) return (EndProgress, true);
        var passes = elapsed / Duration;
        if (Loops > 0 && passes + Epsilon >= Loops) return (EndProgress, true);
        var i = Math.Floor(passes);
        var frac = (float)(passes - i);
        var reverse = LoopType == LoopType.PingPong && ((long)i & 1) == 1;
        return (reverse ? 1 - frac : frac, false);
    }

    private float EndProgress => LoopType == LoopType.PingPong && Loops > 0 && Loops % 2 == 0 ? 0 : 1;

    internal void Evaluate(double t)
    {
        if (IsDone || t < StartTime) return;
        var (p, finished) = ProgressAt(t);
        if (finished) { Finish(); return; }
        _apply(EaseFunction(p));
    }

    private void Finish()
    {
        IsDone = true;
        _apply(EaseFunction(EndProgress));
        _onComplete?.Invoke();
    }
}
