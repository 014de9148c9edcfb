/*
 * Checks the Animator state machine: triggers, booleans, exit times, speed, re-enabling, and what
 * it logs on bad input. Each test builds a World, adds states and transitions to an Animator, and
 * then moves the clock with World.Step, which is when transitions are evaluated. Time passes only
 * through those steps, so entry and exit times can be compared with exact numbers. Tests that read
 * messages add a sink to the shared Log and remove it in a finally block, so that it does not stay
 * behind for other tests.
 */
using Kora.Engine.Animation;
using Kora.Engine.Core;
using Kora.Engine.Platform;

namespace Kora.Engine.Tests.Animation;

public class AnimatorTests
{
    private const double Frame = 1 / 60.0;

    private static (World World, Animator Animator, List<string> Shown) Bird()
    {
        // The jokers' bird: rests, flies on "Fly" or "Fly_Zurdos", back to rest on "Reset" from anywhere.
        var world = new World();
        var shown = new List<string>();
        // No default state is named: the animator starts in the first one added, so Idle has to
        // stay first.
        var animator = world.CreateObject("BirdAnimated").AddComponent<Animator>();
        animator.AddState("Idle", new SpriteSequenceClip<string>("idle", new[] { "rest" }, 1, true, shown.Add));
        animator.AddState("Fly", new SpriteSequenceClip<string>("fly", new[] { "up", "mid", "down" }, 10, true, shown.Add));
        animator.AddState("FlyLeft", new SpriteSequenceClip<string>("flyLeft", new[] { "l-up", "l-down" }, 10, true, shown.Add));
        animator.AddTransition("Idle", "Fly").OnTrigger("Fly");
        animator.AddTransition("Idle", "FlyLeft").OnTrigger("Fly_Zurdos");
        animator.AddTransition(Animator.AnyState, "Idle").OnTrigger("Reset");
        return (world, animator, shown);
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed()
    {
        // The listener is attached before the first step, so the list also receives the entry into
        // the starting state; the last assertion skips that one.
        var (world, animator, _) = Bird();
        var entered = new List<string>();
        animator.StateEntered += entered.Add;
        world.Step(Frame);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Fly");
        animator.SetTrigger("Fly"); // setting twice is still one trigger
        world.Step(Frame);
        Assert.Equal("Fly", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Fly"));

        animator.SetTrigger("Reset");
        for (var i = 0; i < 30; i++) world.Step(Frame);
        Assert.Equal("Idle", animator.CurrentStateName);
        // Exactly one entry into Fly and one back into Idle, after 30 further steps, shows that
        // neither trigger fired a second time.
        Assert.Equal(new[] { "Fly", "Idle" }, entered.Skip(1));
    }

    [Fact]
    public void A_trigger_that_no_transition_of_the_state_uses_waits_until_reset()
    {
        var (world, animator, _) = Bird();
        animator.Play("Fly");
        animator.SetTrigger("Fly_Zurdos"); // only Idle leaves on it
        world.Step(Frame);
        Assert.Equal("Fly", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("Fly_Zurdos"));

        // If this trigger were left set, the return to Idle would be followed by a move to
        // FlyLeft. The second step below gives such a move the chance to show.
        animator.ResetTrigger("Fly_Zurdos");
        animator.SetTrigger("Reset");
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_transition_from_any_state_does_not_restart_the_state_it_leads_to()
    {
        var (world, animator, _) = Bird();
        world.Step(Frame);
        var enteredAt = animator.StateEnteredAt;
        animator.SetTrigger("Reset");
        world.Step(Frame);
        // The bird is already in Idle, so the transition from any state does not fire: the entry
        // time stays the same and the trigger stays set, since only a transition that fires
        // consumes it.
        Assert.Equal(enteredAt, animator.StateEnteredAt);
        Assert.True(animator.IsTriggerSet("Reset"));
    }

    [Fact]
    public void Reenabling_starts_again_from_the_default_state_with_no_trigger_left()
    {
        // Reset() on the jokers sets "Reset" and hides the flying bird in the same frame.
        var (world, animator, _) = Bird();
        animator.SetTrigger("Fly");
        world.Step(Frame);
        // No step runs between setting the trigger and hiding the object, so the trigger is still
        // pending when the animator is disabled.
        animator.SetTrigger("Reset");
        animator.GameObject.SetActive(false);
        world.Step(Frame);

        animator.GameObject.SetActive(true);
        // The default state is back as soon as the object is active, before any step.
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Reset"));
        animator.SetTrigger("Fly");
        // Several steps are run because a leftover "Reset" would pull the bird from Fly back to
        // Idle on one of them.
        for (var i = 0; i < 5; i++) world.Step(Frame);
        Assert.Equal("Fly", animator.CurrentStateName);
    }

    // The animated face: the boolean "EsChico" picks the boy's or the girl's version of each animation.
    [Theory]
    [InlineData(true, "ChicoGuinyo", "ChicoGuinyo")]
    [InlineData(false, "ChicaGuinyo", "ChicaGuinyo")]
    [InlineData(false, "ChicoGuinyo", "IdleChica")]
    [InlineData(true, "ChicaSilba", "IdleChico")]
    public void Boolean_conditions_choose_the_transition(bool esChico, string trigger, string expected)
    {
        var world = new World();
        var face = world.CreateObject("Face").AddComponent<Animator>();
        foreach (var s in new[] { "Entry", "IdleChico", "IdleChica", "ChicoGuinyo", "ChicaGuinyo", "ChicaSilba" })
            face.AddState(s, new TransformCurveClip(s, length: 0.5));
        // These transitions have no exit time, so they fire as soon as the boolean matches,
        // without waiting for the 0.5 s clip. With false, Entry leads to IdleChica in the first
        // step. The trigger "ChicoGuinyo" then has no transition out of IdleChica, so the face
        // stays there, as the third case expects.
        face.AddTransition("Entry", "IdleChico").IfBool("EsChico", true);
        face.AddTransition("Entry", "IdleChica").IfBool("EsChico", false);
        face.AddTransition("IdleChico", "IdleChica").IfBool("EsChico", false);
        face.AddTransition("IdleChica", "IdleChico").IfBool("EsChico", true);
        // Trigger and boolean are both required on the same transition.
        face.AddTransition("IdleChico", "ChicoGuinyo").OnTrigger("ChicoGuinyo").IfBool("EsChico", true);
        face.AddTransition("IdleChica", "ChicaGuinyo").OnTrigger("ChicaGuinyo").IfBool("EsChico", false);
        face.AddTransition("IdleChica", "ChicaSilba").OnTrigger("ChicaSilba").IfBool("EsChico", false);

        face.SetBool("EsChico", esChico);
        world.Step(Frame);
        Assert.Equal(esChico ? "IdleChico" : "IdleChica", face.CurrentStateName);
        face.SetTrigger(trigger);
        world.Step(Frame);
        Assert.Equal(expected, face.CurrentStateName);
        Assert.Equal(esChico, face.GetBool("EsChico"));
    }

    [Fact]
    public void Exit_time_moves_on_at_the_step_that_reaches_the_end_of_the_clip()
    {
        var world = new World();
        var a = world.CreateObject("Star").AddComponent<Animator>();
        a.AddState("Idle");
        a.AddState("Pop", new TransformCurveClip("pop", length: 0.5));
        a.AddState("Done");
        a.AddTransition("Idle", "Pop").OnTrigger("start");
        a.AddTransition("Pop", "Done").AfterExitTime();

        a.SetTrigger("start");
        // Pop is entered at this step's time, 0.1, so its 0.5 s clip ends at 0.6.
        world.Step(0.1);
        Assert.Equal("Pop", a.CurrentStateName);
        for (var i = 0; i < 4; i++) world.Step(0.1);
        Assert.Equal("Pop", a.CurrentStateName);
        // After five steps the clock is at 0.5 and the clip at 0.4 of its 0.5 s. Normalized time
        // is then 0.8, and multiplying by the length turns it back into seconds.
        Assert.Equal(0.4, a.NormalizedTime * 0.5, 6);
        world.Step(0.1);
        Assert.Equal("Done", a.CurrentStateName);
        Assert.Equal(0.6, a.StateEnteredAt, 9);
    }

    [Fact]
    public void A_jump_of_the_clock_runs_a_chain_of_exit_times_and_lands_on_the_exact_frame()
    {
        var world = new World();
        var frames = new List<int>();
        var a = world.CreateObject("Stars").AddComponent<Animator>();
        a.AddState("Grow", new TransformCurveClip("grow", length: 0.3));
        a.AddState("Shine", new TransformCurveClip("shine", length: 0.5));
        a.AddState("Twinkle", new SpriteSequenceClip<int>("twinkle", new[] { 0, 1, 2, 3 }, 10, true, frames.Add));
        a.AddTransition("Grow", "Shine").AfterExitTime();
        a.AddTransition("Shine", "Twinkle").AfterExitTime();

        world.Step(1.05); // Grow ends at 0.3, Shine at 0.8; 0.25 s into Twinkle
        Assert.Equal("Twinkle", a.CurrentStateName);
        // The entry time is the moment the previous clip ended, 0.3 + 0.5, and not 1.05 where the
        // clock landed. Without this, long frames would make a chain drift.
        Assert.Equal(0.8, a.StateEnteredAt, 9);
        // At 10 frames a second, 0.25 s gives 2.5, which is frame 2. Only the last frame shown is
        // checked, whatever was shown before it.
        Assert.Equal(2, frames[^1]);
    }

    [Theory]
    [InlineData(1.0, 0.6)]
    [InlineData(2.0, 0.3)]
    [InlineData(0.5, 1.2)]
    [InlineData(0.0, double.PositiveInfinity)]
    public void A_state_s_speed_scales_its_exit_time(double speed, double exitAt)
    {
        var world = new World();
        var a = world.CreateObject("Bird").AddComponent<Animator>();
        // The clip's 0.6 s is divided by the speed: 2 leaves at 0.3, 0.5 leaves at 1.2, and 0
        // never reaches the end.
        a.AddState("Fly", new TransformCurveClip("fly", length: 0.6)).Speed = speed;
        a.AddState("Land");
        a.AddTransition("Fly", "Land").AfterExitTime();
        // Thirty steps cover 3 s, well past the latest finite exit at 1.2.
        for (var i = 0; i < 30; i++)
        {
            world.Step(0.1);
            // The small margin absorbs the rounding error of adding 0.1 repeatedly, which could
            // otherwise put the clock just short of the exit time.
            Assert.Equal(world.Time.Time + 1e-9 >= exitAt ? "Land" : "Fly", a.CurrentStateName);
        }
    }

    [Fact]
    public void A_transition_needs_a_condition_or_an_exit_time()
    {
        var world = new World();
        var a = world.CreateObject("A").AddComponent<Animator>();
        a.AddState("One");
        a.AddState("Two");
        // With neither a condition nor an exit time the transition never fires, instead of firing
        // at once.
        a.AddTransition("One", "Two");
        for (var i = 0; i < 3; i++) world.Step(Frame);
        Assert.Equal("One", a.CurrentStateName);
    }

    [Fact]
    public void Unknown_parameters_and_states_are_logged_and_ignored()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var (world, animator, _) = Bird();
            // The name lacks the final "s" of the real trigger. It is set twice, yet the warning
            // is expected once, so a repeated mistake does not flood the log.
            animator.SetTrigger("Fly_Zurdo");
            animator.SetTrigger("Fly_Zurdo");
            animator.SetBool("EsChicoTest", true);
            animator.Play("Swim");
            world.Step(Frame);
            Assert.Equal("Idle", animator.CurrentStateName);
            // An unknown boolean is not created by setting it, so it still reads false.
            Assert.False(animator.GetBool("EsChicoTest"));
            Assert.Equal(1, log.Count("[Animator] ATENCION: 'BirdAnimated' no tiene el disparador 'Fly_Zurdo'."));
            Assert.True(log.Contains("no tiene el parámetro booleano 'EsChicoTest'"));
            Assert.True(log.Contains("[Animator] ERROR: 'BirdAnimated' no tiene el estado 'Swim'."));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_loop_of_instant_transitions_is_cut_and_reported()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var world = new World();
            var a = world.CreateObject("Loop").AddComponent<Animator>();
            a.AddState("A");
            a.AddState("B");
            // States without a clip have no length, so their exit time is reached at once and A
            // and B would hand over to each other forever within one step. The animator must cut
            // the chain, and the second step shows that it reports it only once.
            a.AddTransition("A", "B").AfterExitTime();
            a.AddTransition("B", "A").AfterExitTime();
            world.Step(Frame);
            world.Step(Frame);
            Assert.Equal(1, log.Count("[Animator] ERROR: 'Loop' encadena más de"));
        }
        finally { Log.RemoveSink(log); }
    }
}
