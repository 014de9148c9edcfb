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
