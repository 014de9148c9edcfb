/*
 * Drives World.Tweens with chosen time steps and compares the tweened values with hand-worked
 * ones. A tween is created on an object, set up by chained calls, and then moves forward with
 * World.Step, writing its value as it goes. Linear easing is used where the numbers are checked,
 * so progress equals elapsed time over duration. The tests also cover how a tween ends: by
 * finishing, being replaced, being cancelled or losing its object.
 */
using System.Numerics;
using Kora.Engine.Core;
using Kora.Engine.Tweens;

namespace Kora.Engine.Tests.Core;

public class TweenTests
{
    /// <summary>
    /// Gives the Opacity and Fill tweens a component to write to; opacity starts at 1 and fill at
    /// 0.
    /// </summary>
    private sealed class Fader : Component, IHasOpacity, IHasFill
    {
        public float Opacity { get; set; } = 1;
        public float FillAmount { get; set; }
    }

    public static IEnumerable<object[]> Eases() => new[]
    {
        new object[] { "linear", Ease.Linear }, new object[] { "in", Ease.EaseIn }, new object[] { "out", Ease.EaseOut },
        new object[] { "bounce", Ease.Bounce }, new object[] { "spring", Ease.Spring }, new object[] { "default", Ease.Default },
    };

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_a_jumped_clock_gives_the_exact_value(string name, Func<float, float> ease)
    {
        Assert.Equal(0f, ease(0f), 3);
        Assert.Equal(1f, ease(1f), 3);

        var world = new World();
        var go = world.CreateObject(name);
        // Goes from 10 to 20 over 2 s after a delay of 0.5 s, through a setter, so the position
        // shows exactly when the tween writes.
        world.Tweens.Float(go, "x", 10, 20, 2.0, v => go.RectTransform.AnchoredPosition = new Vector2(v, 0)).SetEase(ease).SetDelay(0.5);
        world.Step(0.1);
        Assert.Equal(0f, go.RectTransform.AnchoredPosition.X); // still in the delay: untouched
        world.Step(1.4); // t = 1.5 → progress 0.5
        Assert.Equal(10 + 10 * ease(0.5f), go.RectTransform.AnchoredPosition.X, 3);
        // Far past the end: the value must stop at 20 rather than run on.
        world.Step(5);
        Assert.Equal(20f, go.RectTransform.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Named_eases_have_their_shape()
    {
        Assert.True(Ease.EaseIn(0.5f) < 0.5f);
        Assert.True(Ease.EaseOut(0.5f) > 0.5f);
        Assert.Contains(Enumerable.Range(1, 99).Select(i => Ease.Spring(i / 100f)), v => v > 1f); // overshoots
        // Index 0 is included so that i = 1 below has a predecessor to compare with.
        var bounce = Enumerable.Range(0, 101).Select(i => Ease.Bounce(i / 100f)).ToArray();
        Assert.Contains(Enumerable.Range(1, 99), i => bounce[i] < bounce[i - 1]); // falls back between bounces
    }

    [Fact]
    public void Completion_runs_once_with_the_end_value_and_a_new_tween_replaces_the_old()
    {
        var world = new World();
        var go = world.CreateObject("o");
        var completed = new List<string>();
        world.Tweens.Scale(go, new Vector3(2, 2, 1), 1).SetEase(Ease.Linear).OnComplete(() => completed.Add("first"));
        world.Step(0.5);
        // The first tween has gone from 1 to 1.5 by now. The new one starts from that current
        // value, so 0.5 s later it stands at 0.75.
        world.Tweens.Scale(go, Vector3.Zero, 1).SetEase(Ease.Linear).OnComplete(() => completed.Add("second"));
        world.Step(0.5);
        Assert.Equal(0.75f, go.RectTransform.LocalScale.X, 3); // from 1.5 halfway to 0
        world.Step(0.6);
        // The previous step already passed the end at 1.1 s. This one shows that completion does
        // not repeat and that the replaced tween does not report either.
        world.Step(0.6);
        Assert.Equal(new[] { "second" }, completed);
        Assert.Equal(Vector3.Zero, go.RectTransform.LocalScale);
    }

    [Fact]
    public void Ping_pong_loops_forever_and_cancel_with_complete_jumps_to_the_end()
    {
        var world = new World();
        var go = world.CreateObject("o");
        var t = world.Tweens.Scale(go, new Vector3(1.2f, 1.2f, 1), 0.5).SetEase(Ease.Linear).SetPingPong();
        world.Step(0.25); Assert.Equal(1.1f, go.RectTransform.LocalScale.X, 3);
        // 0.75 s is 1.5 passes of 0.5 s: one full pass out and half of the way back, so 1.2 falls
        // to 1.1.
        world.Step(0.5); Assert.Equal(1.1f, go.RectTransform.LocalScale.X, 3); // coming back
        // After 201 whole passes the scale is at the far end, 1.2, and half a pass back gives 1.1
        // again, even in one large step.
        world.Step(100.0); Assert.Equal(1.1f, go.RectTransform.LocalScale.X, 3); // 100.75 s: 201.5 passes
        Assert.True(t.IsRunning);
        var done = 0;
        t.OnComplete(() => done++);
        // Completion goes to the target 1.2, not back to the start, and the callback has run by
        // the time Cancel returns.
        t.Cancel(complete: true);
        Assert.Equal(1, done);
        Assert.Equal(1.2f, go.RectTransform.LocalScale.X, 3);
        world.Step(0.1);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Cancel_without_complete_leaves_the_value_and_skips_the_callback()
    {
        var world = new World();
        var go = world.CreateObject("o");
        var f = go.AddComponent<Fader>();
        var called = false;
        var t = world.Tweens.Opacity(go, 0, 1)!.SetEase(Ease.Linear).OnComplete(() => called = true);
        world.Step(0.5);
        // Opacity is halfway from 1 to 0. The following step goes past the planned end, so a tween
        // still alive would change the value or run the callback.
        t.Cancel();
        world.Step(1);
        Assert.Equal(0.5f, f.Opacity, 3);
        Assert.False(called);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop()
    {
        var world = new World();
        var go = world.CreateObject("o");
        var f = go.AddComponent<Fader>();
        var called = false;
        world.Tweens.Fill(go, 1, 1)!.OnComplete(() => called = true);
        world.Step(0.2);
        world.Destroy(go);
        world.Step(0.1);
        // Together with the earlier steps this passes the tween's 1 s length, so a survivor would
        // have completed by now.
        world.Step(2);
        Assert.False(called);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Move_anchored_and_path_tweens_land_on_their_points()
    {
        var world = new World();
        var go = world.CreateObject("o");
        world.Tweens.MoveAnchored(go, new Vector2(100, 50), 1).SetEase(Ease.Linear);
        world.Step(0.5);
        Assert.Equal(new Vector2(50, 25), go.RectTransform.AnchoredPosition);

        var star = world.CreateObject("star");
        // As cubic control points these give the midpoint (P0 + 3·P1 + 3·P2 + P3) / 8: x = (0 +
        // 300 + 1200 + 500) / 8 = 250 and y = (0 + 900 + 900 + 0) / 8 = 225. The curve passes
        // through the two end points but not through the inner ones.
        var path = new[] { new Vector2(0, 0), new Vector2(100, 300), new Vector2(400, 300), new Vector2(500, 0) };
        world.Tweens.MovePath(star, path, 1, PathMode.Bezier).SetEase(Ease.Linear);
        world.Step(0.5);
        var mid = star.RectTransform.Position;
        Assert.Equal(250, mid.X, 1);
        Assert.Equal(225, mid.Y, 1); // cubic Bézier midpoint
        world.Step(0.6);
        Assert.Equal(new Vector2(500, 0), star.RectTransform.Position);

        var spline = world.CreateObject("spline");
        // Four points make three segments, so with 3 s in all each takes 1 s and the first step
        // ends on path[1].
        world.Tweens.MovePath(spline, path, 3, PathMode.Spline).SetEase(Ease.Linear);
        world.Step(1.0);
        Assert.Equal(path[1].X, spline.RectTransform.Position.X, 2); // passes through every point
        Assert.Equal(path[1].Y, spline.RectTransform.Position.Y, 2);
    }

    [Fact]
    public void Position_tween_works_in_canvas_space_under_a_moved_parent()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        parent.RectTransform.AnchoredPosition = new Vector2(300, 200);
        // The doubled scale and the offset separate canvas space from local space: a tween that
        // wrote (10, 20) as the child's local offset would miss the target.
        parent.RectTransform.LocalScale = new Vector3(2, 2, 1);
        var child = world.CreateObject("c", parent);
        world.Tweens.Move(child, new Vector2(10, 20), 1).SetEase(Ease.Linear);
        world.Step(2);
        Assert.Equal(10, child.RectTransform.Position.X, 3);
        Assert.Equal(20, child.RectTransform.Position.Y, 3);
    }
}
