/*
 * Interpolates between keyframes with a function the caller supplies, so the curve itself needs no
 * arithmetic on its value type; Lerp holds such functions for floats and vectors. The constructor
 * sorts and checks the keys, and Evaluate relies on that order to stop at the first key later than
 * the time.
 */
using System.Numerics;

namespace Kora.Engine.Animation;

/// <summary>Keyframes sorted by time, read at any time: before the first key its value, after the last its value.</summary>
public sealed class Curve<T>
{
    private readonly Keyframe<T>[] _keys;
    private readonly Func<T, T, float, T> _lerp;

    public IReadOnlyList<Keyframe<T>> Keys => _keys;
    public double Duration => _keys[^1].Time;

    public Curve(IEnumerable<Keyframe<T>> keys, Func<T, T, float, T> lerp)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0) throw new ArgumentException("a curve needs at least one keyframe", nameof(keys));
        if (_keys[0].Time < 0) throw new ArgumentException("keyframe times start at 0", nameof(keys));
        _lerp = lerp;
    }

    public T Evaluate(double time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        for (var i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            // Past the first key, keys sharing a time make a jump: at that time both are skipped,
            // so the later one wins.
            if (time >= b.Time) continue;
            var a = _keys[i - 1];
            // Keys at 1 and 3 read at 1.5 give p = 0.25.
            var p = (float)((time - a.Time) / (b.Time - a.Time));
            return _lerp(a.Value, b.Value, (b.Ease ?? Tweens.Ease.Linear)(p));
        }
        return _keys[^1].Value;
    }
}

internal static class Lerp
{
    public static float Float(float a, float b, float p) => a + (b - a) * p;
    public static Vector2 Vector2(Vector2 a, Vector2 b, float p) => a + (b - a) * p;
    public static Vector3 Vector3(Vector3 a, Vector3 b, float p) => a + (b - a) * p;
}
