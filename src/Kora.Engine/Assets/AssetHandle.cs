using Kora.Engine.Routines;

namespace Kora.Engine.Assets;

public enum AssetStatus { None, Succeeded, Failed }

/// <summary>Bytes of a download operation: how many there are and how many have arrived.</summary>
public readonly record struct DownloadStatus(long TotalBytes, long DownloadedBytes, bool IsDone)
{
    /// <summary>Completed fraction 0..1; a download of nothing is complete.</summary>
    public float Percent => IsDone ? 1f : TotalBytes <= 0 ? 0f : Math.Clamp((float)((double)DownloadedBytes / TotalBytes), 0f, 1f);
}

/// <summary>
/// One catalogue operation: a load, a size query or a download. Its status and result change only on
/// the main thread; the download byte counters are updated from background work and read at any time.
/// A handle is valid until it is released.
/// </summary>
public sealed class AssetHandle
{
    private readonly List<Action<AssetHandle>> _completed = new();
    private long _totalBytes;
    private long _downloadedBytes;

    internal AssetHandle(string debugName) => DebugName = debugName;

    public string DebugName { get; }
    public AssetStatus Status { get; private set; }
    public bool IsDone => Status != AssetStatus.None;
    public object? Result { get; private set; }
    /// <summary>Why the operation failed; null when it did not.</summary>
    public string? Error { get; private set; }
    public bool IsValid() => !Released;

    internal bool Released { get; set; }
    /// <summary>Addresses whose loaded asset this operation keeps alive.</summary>
    internal List<string> Held { get; } = new();

    public T? ResultAs<T>() where T : class => Result as T;

    /// <summary>Results of a multi-asset load that are of type <typeparamref name="T"/>.</summary>
    public IReadOnlyList<T> ResultsAs<T>() => Result is IEnumerable<object> list ? list.OfType<T>().ToList() : Array.Empty<T>();

    public float PercentComplete => IsDone ? 1f : GetDownloadStatus().Percent;

    public DownloadStatus GetDownloadStatus() =>
        new(Interlocked.Read(ref _totalBytes), Interlocked.Read(ref _downloadedBytes), IsDone);

    private int _totalKnown;

    /// <summary>True once a download has worked out how many bytes it will fetch (0 when nothing is missing).</summary>
    public bool TotalBytesKnown => Volatile.Read(ref _totalKnown) == 1;

    internal void SetTotalBytes(long total)
    {
        Interlocked.Exchange(ref _totalBytes, total);
        Volatile.Write(ref _totalKnown, 1);
    }
    internal void AddDownloadedBytes(long n) => Interlocked.Add(ref _downloadedBytes, n);

    /// <summary>Called once on the main thread when the operation ends; at once when it already has.</summary>
    public event Action<AssetHandle> Completed
    {
        add { if (IsDone) value(this); else _completed.Add(value); }
        remove => _completed.Remove(value);
    }

    /// <summary>For routines: <c>yield return handle.WaitForCompletion()</c>.</summary>
    public WaitUntil WaitForCompletion() => Wait.Until(() => IsDone);

    internal void Succeed(object? result) => Finish(AssetStatus.Succeeded, result, null);
    internal void Fail(string error) => Finish(AssetStatus.Failed, null, error);

    private void Finish(AssetStatus status, object? result, string? error)
    {
        if (IsDone) return;
        Result = result;
        Error = error;
        Status = status;
        var listeners = _completed.ToArray();
        _completed.Clear();
        foreach (var l in listeners)
        {
            try { l(this); }
            catch (Exception e) { Platform.Log.Error($"[AssetCatalog] ERROR: completion handler of {DebugName} failed: {e}"); }
        }
    }

    public override string ToString() => DebugName;
}
