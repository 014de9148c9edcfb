using System.Collections.Concurrent;

namespace Kora.Server.Security;

/// <summary>
/// Counts failures per key inside a sliding window. Once a key has reached the limit it is refused
/// until its oldest failure leaves the window.
/// </summary>
public sealed class FailureRateLimiter
{
    private readonly int _limit;
    private readonly TimeSpan _window;
    private readonly TimeProvider _clock;
    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> _failures = new(StringComparer.OrdinalIgnoreCase);

    public FailureRateLimiter(int limit, TimeSpan window, TimeProvider clock)
    {
        _limit = Math.Max(1, limit);
        _window = window;
        _clock = clock;
    }

    private const int SweepAbove = 10_000;

    public bool IsBlocked(string key)
    {
        if (!_failures.TryGetValue(key, out var q)) return false;
        lock (q)
        {
            Trim(q);
            return q.Count >= _limit;
        }
    }

    public void RecordFailure(string key)
    {
        // Many distinct keys (guessed e-mails) must not grow the table without bound.
        if (_failures.Count > SweepAbove) Sweep();
        var q = _failures.GetOrAdd(key, _ => new Queue<DateTimeOffset>());
        lock (q)
        {
            Trim(q);
            q.Enqueue(_clock.GetUtcNow());
        }
    }

    public int TrackedKeys => _failures.Count;

    private void Sweep()
    {
        foreach (var (key, q) in _failures)
        {
            bool empty;
            lock (q)
            {
                Trim(q);
                empty = q.Count == 0;
            }
            if (empty) _failures.TryRemove(key, out _);
        }
    }

    public void Reset(string key) => _failures.TryRemove(key, out _);

    private void Trim(Queue<DateTimeOffset> q)
    {
        var oldestKept = _clock.GetUtcNow() - _window;
        while (q.Count > 0 && q.Peek() <= oldestKept) q.Dequeue();
    }
}
