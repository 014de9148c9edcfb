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
    private readonly ConcurrentDictionary<string, LinkedList<DateTimeOffset>> _failures = new(StringComparer.OrdinalIgnoreCase);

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
        var q = _failures.GetOrAdd(key, _ => new LinkedList<DateTimeOffset>());
        lock (q)
        {
            Trim(q);
            q.AddLast(_clock.GetUtcNow());
        }
    }

    /// <summary>
    /// Counts an attempt before it is checked, so parallel attempts cannot all pass a check made before
    /// any of them failed. False (nothing counted) when the key is at the limit already.
    /// </summary>
    public bool TryReserve(string key)
    {
        if (_failures.Count > SweepAbove) Sweep();
        while (true)
        {
            var q = _failures.GetOrAdd(key, _ => new LinkedList<DateTimeOffset>());
            lock (q)
            {
                // A reset may have dropped this list between the lookup and the lock; count in the current one.
                if (!_failures.TryGetValue(key, out var current) || !ReferenceEquals(current, q)) continue;
                Trim(q);
                if (q.Count >= _limit) return false;
                q.AddLast(_clock.GetUtcNow());
                return true;
            }
        }
    }

    /// <summary>Gives back the slot of an attempt that turned out not to be a failure.</summary>
    public void Release(string key)
    {
        if (!_failures.TryGetValue(key, out var q)) return;
        lock (q)
        {
            if (q.Count > 0) q.RemoveLast();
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

    private void Trim(LinkedList<DateTimeOffset> q)
    {
        var oldestKept = _clock.GetUtcNow() - _window;
        while (q.Count > 0 && q.First!.Value <= oldestKept) q.RemoveFirst();
    }
}
