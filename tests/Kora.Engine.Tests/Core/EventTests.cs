/*
 * Pins how GameEvent raises: listeners run in the order they were added, the set is fixed while a
 * raise is under way, and an exception in one listener goes to the log without stopping the rest.
 */
using Kora.Engine.Events;

namespace Kora.Engine.Tests.Core;

public class EventTests
{
    [Fact]
    public void Listeners_run_in_order_and_changes_during_a_raise_apply_next_time()
    {
        var ev = new GameEvent<string, int>();
        var log = new List<string>();
        void Second(string s, int n) => log.Add($"second {s}{n}");
        // Removes Second while the first raise is running: "second a1" is still logged, and the
        // removal shows from raise "b" on.
        ev.AddListener((s, n) => { log.Add($"first {s}{n}"); ev.RemoveListener(Second); });
        ev.AddListener(Second);
        ev.Invoke("a", 1);
        ev.Invoke("b", 2);
        Assert.Equal(new[] { "first a1", "second a1", "first b2" }, log);
        ev.RemoveAllListeners();
        ev.Invoke("c", 3);
        Assert.Equal(3, log.Count);
    }
}

public class FailingListenerTests
{
    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var log = new Kora.Engine.Platform.MemoryLogSink();
        Kora.Engine.Platform.Log.AddSink(log);
        try
        {
            var ev = new GameEvent<int>();
            var seen = new List<int>();
            // Added first, so seen can receive 7 only if the raise goes on past the exception.
            ev.AddListener(_ => throw new InvalidOperationException("listener boom"));
            ev.AddListener(seen.Add);
            ev.Invoke(7);
            Assert.Equal(new[] { 7 }, seen);
            Assert.Contains(log.Messages, m => m.StartsWith("[GameEvent] ERROR:") && m.Contains("listener boom"));
        }
        finally { Kora.Engine.Platform.Log.RemoveSink(log); }
    }
}
