namespace Kora.Engine.Animation;

/// <summary>
/// A value at a time of a curve. <see cref="Ease"/> shapes the stretch that arrives at this key
/// from the one before (linear when none).
/// </summary>
public readonly record struct Keyframe<T>(double Time, T Value, Func<float, float>? Ease = null);

public static class Key
{
    public static Keyframe<T> At<T>(double time, T value, Func<float, float>? ease = null) => new(time, value, ease);
}
