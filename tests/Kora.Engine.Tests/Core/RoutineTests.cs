/*
 * Pins when routines run relative to World.Step. StartRoutine runs the body to its first yield
 * inside the call, and later steps resume it when its wait is over. A routine belongs to the
 * component that started it and ends when that owner is disabled or destroyed, when its handle is
 * stopped, or when it throws. Make supplies a host that has already had its first step, so the
 * counts start from a settled world.
 */
using System.Collections;
using Kora.Engine.Core;
using Kora.Engine.Routines;

namespace Kora.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    private static (World, Host) Make()
    {
        var world = new World();
        var host = world.CreateObject("host").AddComponent<Host>();
        // Gets the host past its first frame without adding time, so the waits measured later are
        // not shortened.
        world.Step(0);
        return (world, host);
    }

    /// <summary>
    /// A wait ends on the first step whose total reaches it: 0.25 s in steps of 0.1 needs three,
    /// since 0.2 falls short. (double)0.3f is about 0.300000012, slightly more than 18 / 60, yet
    /// must end on step 18, so an exact comparison of the sums would be one step late.
    /// </summary>
    [Theory]
    [InlineData(0.3, 0.1, 3)]
    [InlineData(1.0, 1.0 / 60, 60)]
    [InlineData(0.2, 1.0 / 60, 12)]
    [InlineData(0.25, 0.1, 3)]
    [InlineData((double)0.3f, 1.0 / 60, 18)] // a float setting still ends on its frame
    public void Wait_for_seconds_ends_on_the_step_where_the_added_time_reaches_it(double wait, double step, int expectedSteps)
    {
        var (world, host) = Make();
        var done = false;
        host.StartRoutine(Seq());
        IEnumerator Seq() { yield return Wait.Seconds(wait); done = true; }
        var steps = 0;
        // The cap turns a wait that does not end into a failed count instead of a hung test.
        while (!done && steps < 1000) { world.Step(step); steps++; }
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void Routine_runs_at_once_to_its_first_yield_then_once_per_frame()
    {
        var (world, host) = Make();
        var log = new List<int>();
        host.StartRoutine(Seq());
        IEnumerator Seq() { log.Add(1); yield return null; log.Add(2); yield return null; log.Add(3); }
        Assert.Equal(new[] { 1 }, log);
        world.Step(0.1);
        Assert.Equal(new[] { 1, 2 }, log);
        world.Step(0.1);
        Assert.Equal(new[] { 1, 2, 3 }, log);
    }

    [Fact]
    public void Wait_until_nested_routines_and_handles()
    {
        var (world, host) = Make();
        var flag = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return Wait.Until(() => flag); log.Add("inner done"); }
        IEnumerator Outer() { yield return Inner(); log.Add("outer after inner"); }
        var h = host.StartRoutine(Outer());
        IEnumerator Watcher() { yield return h; log.Add("watcher"); }
        host.StartRoutine(Watcher());
        world.Step(0.1); world.Step(0.1);
        Assert.Equal(new[] { "inner" }, log);
        flag = true;
        // One step carries the result up the chain: the condition holds, Inner ends, and Outer
        // resumes in the same frame.
        world.Step(0.1);
        // Just the first three entries are compared, because the watcher may resume in this step
        // or in the next.
        Assert.Equal(new[] { "inner", "inner done", "outer after inner" }, log.Take(3));
        world.Step(0.1);
        Assert.Contains("watcher", log);
        Assert.True(h.IsDone);
    }

    [Fact]
    public void Routines_stop_when_their_owner_is_disabled_or_destroyed()
    {
        var (world, host) = Make();
        var ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var h = host.StartRoutine(Count());
        world.Step(0.1);
        // One tick from StartRoutine itself and one from the step.
        Assert.Equal(2, ticks);
        host.GameObject.SetActive(false);
        world.Step(0.1);
        Assert.Equal(2, ticks);
        Assert.True(h.IsDone);

        host.GameObject.SetActive(true);
        // The first routine ended with the deactivation, so a new one is needed after the object
        // is active again.
        var h2 = host.StartRoutine(Count());
        world.Destroy(host.GameObject);
        world.Step(0.1); // this frame's pass still runs before the commit
        world.Step(0.1);
        Assert.True(h2.IsDone);
        var after = ticks;
        world.Step(0.1);
        Assert.Equal(after, ticks);
    }

    [Fact]
    public void Invoke_repeating_calls_at_each_interval_and_a_stopped_handle_ends_it()
    {
        var (world, host) = Make();
        var calls = 0;
        var h = host.InvokeRepeating(() => calls++, 0, 0.3);
        Assert.Equal(1, calls);
        // Six steps make 0.6 s: calls fall at 0, 0.3 and 0.6, three in all, the first inside
        // InvokeRepeating.
        for (var i = 0; i < 6; i++) world.Step(0.1);
        Assert.Equal(3, calls);
        h.Stop();
        for (var i = 0; i < 6; i++) world.Step(0.1);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_failing_routine_is_stopped_without_breaking_the_frame()
    {
        var (world, host) = Make();
        var other = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        var bad = host.StartRoutine(Bad());
        host.StartRoutine(Good());
        world.Step(0.1);
        world.Step(0.1);
        Assert.True(bad.IsDone);
        // One run at the start and one in each of two steps; the exception is thrown in the first
        // of these, so a broken frame would leave the count short.
        Assert.Equal(3, other);
    }
}
