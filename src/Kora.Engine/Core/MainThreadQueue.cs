using System.Collections.Concurrent;

namespace Kora.Engine.Core;

/// <summary>Background work posts its results here; the frame loop runs them on the main thread, in order.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private int _pendingWork;

    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>Number of background jobs started through <see cref="RunInBackground{T}"/> and not yet posted back.</summary>
    public int PendingBackgroundWork => Volatile.Read(ref _pendingWork);

    public bool IsEmpty => _queue.IsEmpty;

    /// <summary>
    /// For hosts that step a manual clock: blocks (without any frame passing) while background work is
    /// running and has posted nothing yet, up to <paramref name="limit"/>. The window's loop never calls it.
    /// </summary>
    public void WaitForBackgroundWork(TimeSpan limit)
    {
        if (PendingBackgroundWork == 0 || !IsEmpty) return;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (PendingBackgroundWork > 0 && IsEmpty && wall.Elapsed < limit) Thread.Sleep(1);
    }

    /// <summary>Runs <paramref name="work"/> on the thread pool and posts <paramref name="done"/> with its result.</summary>
    public void RunInBackground<T>(Func<Task<T>> work, Action<T> done, Action<Exception> failed)
    {
        Interlocked.Increment(ref _pendingWork);
        Task.Run(async () =>
        {
            try
            {
                var result = await work().ConfigureAwait(false);
                Post(() => done(result));
            }
            catch (Exception e)
            {
                Post(() => failed(e));
            }
            finally
            {
                Interlocked.Decrement(ref _pendingWork);
            }
        });
    }

    /// <summary>Runs what was posted before this call; work posted while draining waits for the next frame.</summary>
    public void Drain()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Platform.Log.Error($"[MainThreadQueue] ERROR: posted work failed: {e}"); }
        }
    }
}
