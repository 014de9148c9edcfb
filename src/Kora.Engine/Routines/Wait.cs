using System.Collections;

namespace Kora.Engine.Routines;

/// <summary>Resume after this many seconds of game time; the frame's time is added before the check.</summary>
public sealed class WaitForSeconds
{
    public double Seconds { get; }
    public WaitForSeconds(double seconds) => Seconds = seconds;
}

/// <summary>Resume at the first frame at which the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

public static class Wait
{
    public static WaitForSeconds Seconds(double s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());

    public static IEnumerator Frames(int n)
    {
        for (var i = 0; i < n; i++) yield return null;
    }

    public static IEnumerator Then(double delay, Action action)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        action();
    }

    public static IEnumerator Repeat(double delay, double interval, Action action)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        while (true)
        {
            action();
            if (interval > 0) yield return new WaitForSeconds(interval);
            else yield return null;
        }
    }
}
