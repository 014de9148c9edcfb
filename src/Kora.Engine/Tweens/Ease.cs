namespace Kora.Engine.Tweens;

/// <summary>Ease curves: maps linear progress 0..1 to eased progress (0 → 0, 1 → 1).</summary>
public static class Ease
{
    public static readonly Func<float, float> Linear = t => t;
    public static readonly Func<float, float> EaseIn = t => t * t;
    public static readonly Func<float, float> EaseOut = t => 1 - (1 - t) * (1 - t);

    /// <summary>The curve of tweens that name none: a gentle ease in and out.</summary>
    public static readonly Func<float, float> Default = t => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;

    /// <summary>Falls and bounces three times before settling at 1.</summary>
    public static readonly Func<float, float> Bounce = t =>
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5 / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d; return n * t * t + 0.984375f;
    };

    /// <summary>Overshoots and wobbles back to 1, like a spring.</summary>
    public static readonly Func<float, float> Spring = t =>
    {
        if (t >= 1) return 1;
        return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
    };
}
