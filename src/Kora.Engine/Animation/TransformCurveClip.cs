/*
 * Samples keyframe curves at a point in time and writes the values to scene objects. The fluent
 * methods wrap their keys in a curve and pass it with a setter to Add, which hides the value type
 * in a closure so that vector and float tracks share one list. Apply turns the given time into
 * clip time once, looks up the object of each track and runs its setter. A target that cannot be
 * found or has no opacity is skipped with a single warning.
 */
using System.Numerics;
using Kora.Engine.Core;
using Kora.Engine.Platform;
using Kora.Engine.Tweens;

namespace Kora.Engine.Animation;

/// <summary>
/// Keyframed curves of scale, anchored position, rotation and opacity, applied to the animator's
/// object or to a descendant named by path ("Eyes" or "Face/Eyes"). Opacity goes through the
/// object's <see cref="IHasOpacity"/>. Only the properties that have a curve are written.
/// </summary>
public sealed class TransformCurveClip : IAnimationClip
{
    private readonly List<Track> _tracks = new();
    /// <summary>
    /// Keys of warnings already logged. Without it a missing object would log again on each Apply.
    /// </summary>
    private readonly HashSet<string> _warned = new();
    /// <summary>
    /// When null, Length follows the tracks: curves ending at 0.5 and 1.2 give 1.2, and a longer
    /// one added later extends it.
    /// </summary>
    private readonly double? _length;

    public string Name { get; }
    public bool Loop { get; }

    /// <summary>The given length, or else the time of the last key of any curve.</summary>
    public double Length => _length ?? (_tracks.Count == 0 ? 0 : _tracks.Max(t => t.Duration));

    public TransformCurveClip(string name, bool loop = false, double? length = null)
    {
        // A null length does not match this pattern, so it passes.
        if (length is <= 0) throw new ArgumentOutOfRangeException(nameof(length), "length must be positive");
        Name = name;
        Loop = loop;
        _length = length;
    }

    public TransformCurveClip Scale(params Keyframe<Vector3>[] keys) => Scale(null, keys);
    public TransformCurveClip Scale(string? path, params Keyframe<Vector3>[] keys) =>
        Add(path, "scale", new Curve<Vector3>(keys, Lerp.Vector3), (rt, _, v) => rt.LocalScale = v);

    /// <summary>The same scale on x, y and z.</summary>
    public TransformCurveClip UniformScale(params Keyframe<float>[] keys) => UniformScale(null, keys);
    /// <summary>
    /// Shares the property name "scale" with Scale, so on one path the later of the two calls
    /// replaces the earlier.
    /// </summary>
    public TransformCurveClip UniformScale(string? path, params Keyframe<float>[] keys) =>
        Add(path, "scale", new Curve<float>(keys, Lerp.Float), (rt, _, v) => rt.LocalScale = new Vector3(v, v, v));

    public TransformCurveClip AnchoredPosition(params Keyframe<Vector2>[] keys) => AnchoredPosition(null, keys);
    public TransformCurveClip AnchoredPosition(string? path, params Keyframe<Vector2>[] keys) =>
        Add(path, "anchoredPosition", new Curve<Vector2>(keys, Lerp.Vector2), (rt, _, v) => rt.AnchoredPosition = v);

    /// <summary>Degrees, counter-clockwise.</summary>
    public TransformCurveClip Rotation(params Keyframe<float>[] keys) => Rotation(null, keys);
    public TransformCurveClip Rotation(string? path, params Keyframe<float>[] keys) =>
        Add(path, "rotation", new Curve<float>(keys, Lerp.Float), (rt, _, v) => rt.Rotation = v);

    public TransformCurveClip Opacity(params Keyframe<float>[] keys) => Opacity(null, keys);
    public TransformCurveClip Opacity(string? path, params Keyframe<float>[] keys) =>
        Add(path, "opacity", new Curve<float>(keys, Lerp.Float), (rt, clip, v) => clip.SetOpacity(rt.GameObject, v));

    public void Apply(GameObject target, double time)
    {
        // Local time comes from the length of the whole clip, so a shorter track is also evaluated
        // at times past its own last key.
        var t = ClipTime.Local(time, Length, Loop);
        foreach (var track in _tracks)
        {
            // Looked up on each call and not stored, so the clip stays independent of any one
            // target.
            var go = track.Path == null ? target : target.Find(track.Path);
            if (go == null)
            {
                WarnOnce($"path:{track.Path}", $"[Animator] ATENCION: la animación '{Name}' no encuentra '{track.Path}' bajo '{target.Path}'.");
                continue;
            }
            track.Apply(go.RectTransform, this, t);
        }
    }

    private void SetOpacity(GameObject go, float value)
    {
        var target = go.GetComponent<IHasOpacity>();
        if (target == null)
        {
            WarnOnce($"opacity:{go.Path}", $"[Animator] ATENCION: la animación '{Name}' no puede cambiar la opacidad de '{go.Path}'.");
            return;
        }
        target.Opacity = value;
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) Log.Warning(message);
    }

    private TransformCurveClip Add<T>(string? path, string property, Curve<T> curve, Action<RectTransform, TransformCurveClip, T> set)
    {
        // Null and "" both mean the target itself; one form is needed for the comparison below to
        // match.
        var p = string.IsNullOrEmpty(path) ? null : path;
        // Keeps one track per path and property, otherwise two setters would write the same value
        // and the later would win.
        _tracks.RemoveAll(t => t.Path == p && t.Property == property);
        _tracks.Add(new Track(p, property, curve.Duration, (rt, clip, time) => set(rt, clip, curve.Evaluate(time))));
        return this;
    }

    private sealed record Track(string? Path, string Property, double Duration, Action<RectTransform, TransformCurveClip, double> Apply);
}
