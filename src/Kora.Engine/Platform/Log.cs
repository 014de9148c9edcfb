namespace Kora.Engine.Platform;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The process-wide log. Messages go to every sink; sinks are set up by the host
/// (console and a file in the data directory) and by tests (a memory sink).
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();

    public static void AddSink(ILogSink sink) { lock (Gate) _sinks = _sinks.Append(sink).ToArray(); }
    public static void RemoveSink(ILogSink sink) { lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray(); }
    public static void ClearSinks() { lock (Gate) { foreach (var s in _sinks.OfType<IDisposable>()) s.Dispose(); _sinks = Array.Empty<ILogSink>(); } }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        foreach (var s in _sinks)
        {
            try { s.Write(level, message); }
            catch (Exception) { /* a broken sink must not stop the game */ }
        }
    }

    internal static string Format(LogLevel level, string message) =>
        $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {LevelTag(level)} {message}";

    private static string LevelTag(LogLevel l) => l switch { LogLevel.Info => "INFO ", LogLevel.Warning => "WARN ", _ => "ERROR" };
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var line = Log.Format(level, message);
        if (level == LogLevel.Info) Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
    }
}

/// <summary>Appends lines to a file, flushing each so a crash or a reader sees everything written so far.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _writer;
    public string Path { get; }

    public FileLogSink(string path)
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _writer?.WriteLine(Log.Format(level, message));
    }

    public void Dispose() { lock (_gate) { _writer?.Dispose(); _writer = null; } }
}

/// <summary>Keeps lines in memory; used by tests to check what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public IEnumerable<string> Messages => Lines.Select(l => l.Message);
    public bool Contains(string fragment) => Messages.Any(m => m.Contains(fragment, StringComparison.Ordinal));
    public int Count(string fragment) => Messages.Count(m => m.Contains(fragment, StringComparison.Ordinal));
    public void Clear() { lock (_lines) _lines.Clear(); }
}
