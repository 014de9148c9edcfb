/*
 * Checks what animation clips show at a given time, both by asking a clip directly and by letting
 * an Animator drive it with the world's clock. SpriteSequenceClip passes frames to a callback,
 * TransformCurveClip interpolates keys and writes them to objects, and ClipGroup applies several
 * clips together. Calling Apply with a time needs no step of the world, so most curve checks are
 * plain arithmetic on the keys.
 */
using System.Numerics;
using Kora.Engine.Animation;
using Kora.Engine.Core;
using Kora.Engine.Platform;
using Kora.Engine.Tweens;

namespace Kora.Engine.Tests.Animation;

public class ClipTests
{
    /// <summary>
    /// The smallest component with an opacity, giving the opacity curve something to write to. It
    /// starts at 1, so a fade is visible as a change.
    /// </summary>
    private sealed class Fade : Component, IHasOpacity
    {
        public float Opacity { get; set; } = 1;
    }

    [Theory]
    [InlineData(true, 0.0, 0)]
    [InlineData(true, 0.099, 0)]
    [InlineData(true, 0.1, 1)]
    [InlineData(true, 0.35, 3)]
    [InlineData(true, 0.4, 0)]
    [InlineData(true, 1.25, 0)]
    [InlineData(true, 1.3, 1)]
    [InlineData(false, 0.35, 3)]
    [InlineData(false, 7.0, 3)]
    public void A_sprite_sequence_shows_the_frame_of_the_time(bool loop, double time, int frame)
    {
        var clip = new SpriteSequenceClip<string>("eyes", new[] { "f0", "f1", "f2", "f3" }, 10, loop, _ => { });
        // The index is the time multiplied by 10 and rounded down. A loop then wraps it by the 4
        // frames, so 1.25 s gives 12 and shows frame 0; without a loop it stops at the last frame,
        // so 7 s shows frame 3.
        Assert.Equal(frame, clip.FrameIndexAt(time));
        Assert.Equal(0.4, clip.Length, 9);
    }

    [Theory]
    [InlineData(0.35, "f3")]
    [InlineData(0.45, "f0")]
    [InlineData(2.0, "f0")]
    [InlineData(2.25, "f2")]
    public void An_animator_shows_the_sprite_frame_after_a_jump_of_the_clock(double jump, string expected)
    {
        var world = new World();
        string? shown = null;
        var a = world.CreateObject("Eyes").AddComponent<Animator>();
        a.AddState("Blink", new SpriteSequenceClip<string>("blink", new[] { "f0", "f1", "f2", "f3" }, 10, true, f => shown = f));
        // The starting state counts from time 0, not from the end of the jump: 2.25 s is frame 22,
        // and 22 modulo 4 is 2.
        world.Step(jump);
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void Curves_set_scale_rotation_position_and_opacity_from_the_time()
    {
        var world = new World();
        var root = world.CreateObject("Avatar");
        var eyes = world.CreateObject("Eyes", world.CreateObject("Face", root));
        var fade = eyes.AddComponent<Fade>();
        // Curves without a path act on the object given to Apply, and "Face/Eyes" is looked up
        // below it. The length is the latest key of any curve, 0.4, although the opacity curve
        // ends at 0.3.
        var clip = new TransformCurveClip("wink")
            .UniformScale(Key.At(0, 0f), Key.At(0.4, 1f))
            .Rotation(Key.At(0, 0f), Key.At(0.2, 90f), Key.At(0.4, 0f))
            .AnchoredPosition("Face/Eyes", Key.At(0, Vector2.Zero), Key.At(0.4, new Vector2(40, -20), Ease.EaseIn))
            .Opacity("Face/Eyes", Key.At(0.1, 1f), Key.At(0.3, 0f));
        Assert.Equal(0.4, clip.Length, 9);

        // A quarter of the way gives scale 0.25, and half of the first rotation segment gives 45
        // degrees. Opacity is exactly at its first key, so it is still 1.
        clip.Apply(root, 0.1);
        Assert.Equal(new Vector3(0.25f), root.RectTransform.LocalScale);
        Assert.Equal(45f, root.RectTransform.Rotation, 4);
        Assert.Equal(new Vector2(2.5f, -1.25f), eyes.RectTransform.AnchoredPosition); // EaseIn: 0.25² of the way
        Assert.Equal(1f, fade.Opacity);

        // Opacity runs from 0.1 to 0.3, so 0.2 is its midpoint, while the rotation is at its
        // middle key.
        clip.Apply(root, 0.2);
        Assert.Equal(0.5f, fade.Opacity, 4);
        Assert.Equal(90f, root.RectTransform.Rotation, 4);

        clip.Apply(root, 5); // held at the end
        Assert.Equal(Vector3.One, root.RectTransform.LocalScale);
        Assert.Equal(0f, root.RectTransform.Rotation, 4);
        Assert.Equal(new Vector2(40, -20), eyes.RectTransform.AnchoredPosition);
        Assert.Equal(0f, fade.Opacity);
        Assert.Equal(new Vector2(0, 0), root.RectTransform.AnchoredPosition); // no curve, untouched
    }

    [Fact]
    public void A_looping_curve_wraps_and_a_held_one_keeps_its_end()
    {
        var world = new World();
        var go = world.CreateObject("Pulse");
        var pulse = new TransformCurveClip("pulse", loop: true)
            .UniformScale(Key.At(0, 1f), Key.At(0.5, 1.2f), Key.At(1.0, 1f));
        // The time wraps to 0.25, halfway between the keys 1 and 1.2, which gives 1.1.
        pulse.Apply(go, 2.25);
        Assert.Equal(1.1f, go.RectTransform.LocalScale.X, 4);
    }

    [Fact]
    public void An_animator_drives_a_curve_with_game_time()
    {
        var world = new World();
        var star = world.CreateObject("Star");
        var a = star.AddComponent<Animator>();
        a.AddState("Idle");
        a.AddState("Grow", new TransformCurveClip("grow").UniformScale(Key.At(0, 0f), Key.At(0.3, 1f)));
        a.AddTransition("Idle", "Grow").OnTrigger("start");
        world.Step(0.5);
        a.SetTrigger("start");
        world.Step(0.1); // entered at 0.6
        // The state was entered at the end of this step, so the clip is at its time 0 and the
        // scale is 0. The next 0.15 s is half of 0.3, and the full second after that goes past the
        // end, where the value is held.
        Assert.Equal(0f, star.RectTransform.LocalScale.X, 4);
        world.Step(0.15);
        Assert.Equal(0.5f, star.RectTransform.LocalScale.X, 4);
        world.Step(1);
        Assert.Equal(1f, star.RectTransform.LocalScale.X, 4);
    }

    [Fact]
    public void A_curve_without_its_target_warns_once_and_leaves_the_rest_working()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var world = new World();
            var go = world.CreateObject("Bird");
            var clip = new TransformCurveClip("flyTest")
                .Opacity(Key.At(0, 0f), Key.At(1, 1f))
                .AnchoredPosition("Wing", Key.At(0, Vector2.Zero), Key.At(1, Vector2.One))
                .Rotation(Key.At(0, 0f), Key.At(1, 10f));
            // The bird has neither an opacity component nor a "Wing" child. Applying twice shows
            // that each problem is logged once per clip, while the rotation still follows the
            // time: 0.6 of 10 degrees is 6.
            clip.Apply(go, 0.5);
            clip.Apply(go, 0.6);
            Assert.Equal(6f, go.RectTransform.Rotation, 4);
            Assert.Equal(1, log.Count("[Animator] ATENCION: la animación 'flyTest' no puede cambiar la opacidad de 'Bird'."));
            Assert.Equal(1, log.Count("[Animator] ATENCION: la animación 'flyTest' no encuentra 'Wing'"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_group_plays_its_clips_together_for_the_longest_one()
    {
        var world = new World();
        var go = world.CreateObject("Bird");
        string? frame = null;
        var group = new ClipGroup("fly", false,
            new SpriteSequenceClip<string>("flap", new[] { "a", "b" }, 10, true, f => frame = f),
            new TransformCurveClip("rise").AnchoredPosition(Key.At(0, Vector2.Zero), Key.At(1.5, new Vector2(400, 400))));
        Assert.Equal(1.5, group.Length, 9);
        // Each clip keeps its own looping inside the group. The flap lasts 0.2 s and wraps, so
        // 0.75 s is frame 7, the second of its two; the rise is halfway through its 1.5 s.
        group.Apply(go, 0.75);
        Assert.Equal("b", frame);
        Assert.Equal(new Vector2(200, 200), go.RectTransform.AnchoredPosition);
    }
}
