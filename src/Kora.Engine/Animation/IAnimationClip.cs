using Kora.Engine.Core;

namespace Kora.Engine.Animation;

/// <summary>
/// An animation defined in code. It is a function of time: <see cref="Apply"/> sets what the clip
/// shows <paramref name="time"/> seconds after it started, so any time can be shown directly.
/// </summary>
public interface IAnimationClip
{
    string Name { get; }
    /// <summary>Seconds of one pass.</summary>
    double Length { get; }
    bool Loop { get; }

    /// <param name="target">The animator's object; clips may reach its descendants by path.</param>
    /// <param name="time">Seconds since the clip started, not wrapped; the clip wraps or holds its end.</param>
    void Apply(GameObject target, double time);
}

internal static class ClipTime
{
    private const double Epsilon = 1e-9;

    /// <summary>Time inside one pass: wrapped for loops, held at the end otherwise.</summary>
    public static double Local(double time, double length, bool loop)
    {
        if (time <= 0 || length <= 0) return Math.Max(0, Math.Min(time, length));
        if (!loop) return Math.Min(time, length);
        var t = time % length;
        return length - t < Epsilon ? 0 : t;
    }
}
