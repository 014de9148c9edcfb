/*
 * Creates tweens that write to an object's properties and drives them from the world's clock. The
 * factory methods wrap a setter in a function of eased progress and hand the tween to Add, which
 * cancels a running one with the same owner and property name. Creating a tween applies nothing;
 * Tick evaluates the live ones at the current time and then drops those that are done. Methods
 * that read a starting value do so at creation, so a delay does not refresh it.
 */
using System.Numerics;
using Kora.Engine.Core;
using Kora.Engine.Platform;

namespace Kora.Engine.Tweens;

public enum PathMode
{
    /// <summary>A smooth curve through every point.</summary>
    Spline,
    /// <summary>Cubic Bézier segments: start, control, control, end (then control, control, end…).</summary>
    Bezier,
}

/// <summary>
/// Owns every running tween. A new tween on the same property of the same object replaces the old
/// one; tweens of a destroyed object are cancelled with it. Values come from absolute game time.
/// </summary>
public sealed class TweenManager
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();

    internal TweenManager(World world) => _world = world;

    public int Count => _tweens.Count(t => !t.IsDone);

    /// <summary>
    /// The progress p is already eased and can pass 1 with a curve such as Spring: from 10 to 20, p
    /// = 1.1 hands the setter 21.
    /// </summary>
    public Tween Float(GameObject owner, string property, float from, float to, double duration, Action<float> setter) =>
        Add(new Tween(owner, property, _world.Time.Time, duration, p => setter(from + (to - from) * p)));

    public Tween Vector(GameObject owner, string property, Vector3 from, Vector3 to, double duration, Action<Vector3> setter) =>
        Add(new Tween(owner, property, _world.Time.Time, duration, p => setter(from + (to - from) * p)));

    public Tween Scale(GameObject go, Vector3 to, double duration)
    {
        var rt = go.RectTransform;
        return Vector(go, "scale", rt.LocalScale, to, duration, v => rt.LocalScale = v);
    }

    /// <summary>Moves the pivot to a canvas-space position.</summary>
    public Tween Move(GameObject go, Vector2 to, double duration)
    {
        var rt = go.RectTransform;
        var from = rt.Position;
        // The name "position" is shared with MovePath, so a new move replaces a running path and
        // the reverse. MoveAnchored uses another name and is not replaced by either.
        return Add(new Tween(go, "position", _world.Time.Time, duration, p => rt.Position = Vector2.Lerp(from, to, p)));
    }

    public Tween MoveAnchored(GameObject go, Vector2 to, double duration)
    {
        var rt = go.RectTransform;
        var from = rt.AnchoredPosition;
        return Add(new Tween(go, "anchoredPosition", _world.Time.Time, duration, p => rt.AnchoredPosition = Vector2.Lerp(from, to, p)));
    }

    /// <summary>Moves the pivot along a path of canvas-space points.</summary>
    public Tween MovePath(GameObject go, IReadOnlyList<Vector2> points, double duration, PathMode mode = PathMode.Spline)
    {
        if (points.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        var rt = go.RectTransform;
        // Copied so that later changes to the caller's list cannot alter the running path.
        var pts = points.ToArray();
        // The path starts at its first point, not at the object's current position, so the object
        // jumps there unless that point matches.
        return Add(new Tween(go, "position", _world.Time.Time, duration, p => rt.Position = PathPoint(pts, mode, p)));
    }

    public Tween? Opacity(GameObject go, float to, double duration)
    {
        var target = go.GetComponent<IHasOpacity>();
        // Callers must check for null before chaining calls such as SetDelay.
        if (target == null) { Log.Warning($"[Tweens] ATENCION: '{go.Path}' has nothing with an opacity."); return null; }
        return Float(go, "opacity", target.Opacity, to, duration, v => target.Opacity = v);
    }

    public Tween? Fill(GameObject go, float to, double duration)
    {
        var target = go.GetComponent<IHasFill>();
        if (target == null) { Log.Warning($"[Tweens] ATENCION: '{go.Path}' has nothing to fill."); return null; }
        return Float(go, "fill", target.FillAmount, to, duration, v => target.FillAmount = v);
    }

    public void CancelAll(GameObject go, bool complete = false)
    {
        // Iterates over a copy because a completion callback may start a tween, which would change
        // the list during the loop.
        foreach (var t in _tweens.ToArray()) if (t.Owner == go) t.Cancel(complete);
    }

    public bool IsTweening(GameObject go) => _tweens.Any(t => t.Owner == go && !t.IsDone);

    private Tween Add(Tween t)
    {
        // The replaced tween stops at its current value without calling its completion. It stays
        // in the list, marked done, until Tick removes it.
        foreach (var old in _tweens)
            if (!old.IsDone && old.Owner == t.Owner && old.Property == t.Property) old.Cancel();
        _tweens.Add(t);
        return t;
    }

    internal void Tick()
    {
        var now = _world.Time.Time;
        // The copy lets callbacks add tweens during the loop; those are first evaluated in the
        // next tick. The IsDone check skips tweens cancelled earlier in this one.
        foreach (var t in _tweens.ToArray())
        {
            if (t.IsDone) continue;
            if (t.Owner.IsDestroyed) { t.Cancel(); continue; }
            // An exception from a setter, ease or callback ends just that tween, and the rest
            // still run.
            try { t.Evaluate(now); }
            catch (Exception e)
            {
                Log.Error($"[Tweens] ERROR: tween of '{t.Owner.Path}' ({t.Property}) failed: {e}");
                t.Cancel();
            }
        }
        _tweens.RemoveAll(t => t.IsDone);
    }

    internal static Vector2 PathPoint(Vector2[] pts, PathMode mode, float p)
    {
        if (pts.Length == 1) return pts[0];
        // An overshooting ease is held at the ends of the path.
        p = Math.Clamp(p, 0f, 1f);
        // Bézier segments share their end points, so the count must be 4, 7, 10 and so on; other
        // counts fall through to the spline. With 7 points and p = 0.75, s = 1 and u = 0.5,
        // halfway along points 3 to 6.
        if (mode == PathMode.Bezier && pts.Length >= 4 && (pts.Length - 1) % 3 == 0)
        {
            var segments = (pts.Length - 1) / 3;
            var s = Math.Min((int)(p * segments), segments - 1);
            var u = p * segments - s;
            var a = pts[s * 3]; var b = pts[s * 3 + 1]; var c = pts[s * 3 + 2]; var d = pts[s * 3 + 3];
            var v = 1 - u;
            return v * v * v * a + 3 * v * v * u * b + 3 * v * u * u * c + u * u * u * d;
        }
        // Catmull-Rom through every point, with the ends repeated.
        var n = pts.Length - 1;
        // The minimum keeps p = 1 in the last segment with t = 1, instead of indexing past the
        // end.
        var seg = Math.Min((int)(p * n), n - 1);
        var t = p * n - seg;
        // The curve runs from p1 at t = 0 to p2 at t = 1, with p0 and p3 shaping it. Given 3
        // points and p = 0.75, seg = 1 and t = 0.5, and p3 repeats the last point.
        var p0 = pts[Math.Max(seg - 1, 0)]; var p1 = pts[seg]; var p2 = pts[seg + 1]; var p3 = pts[Math.Min(seg + 2, n)];
        var t2 = t * t; var t3 = t2 * t;
        return 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
    }
}
