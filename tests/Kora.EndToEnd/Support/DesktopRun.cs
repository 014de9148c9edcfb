/*
 * Starts the desktop program in a private temporary directory and gathers its exit code, output
 * streams and log into a DesktopResult. Run adds the data and log paths and hands over to RunRaw,
 * which launches the process, lets an optional callback act on it and then waits for its end. A
 * failing callback or a timeout kills the process tree and throws with the output so far. Files
 * stay between runs of one instance until Dispose, so a second run sees the first one's data.
 */
using System.Diagnostics;
using System.Text;

namespace Kora.EndToEnd.Support;

/// <summary>The outcome of one run of the real program.</summary>
public sealed record DesktopResult(int ExitCode, string StdOut, string StdErr, string Log)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{StdOut}\n--- stderr\n{StdErr}\n--- log\n{Log}";
}

/// <summary>
/// Runs the built desktop program as a subprocess in a temporary data directory, in the current display
/// (./kora test provides a virtual one) or, without a display, on SDL's off-screen driver.
/// </summary>
public sealed class DesktopRun : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(120);

    public DesktopRun()
    {
        Directory = Path.Combine(Path.GetTempPath(), "kora-e2e-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
    }

    public string Directory { get; }
    /// <summary>
    /// Only a path: the constructor creates just the parent, so a test that puts files here before
    /// a run must create it first.
    /// </summary>
    public string DataDirectory => Path.Combine(Directory, "data");
    public string LogFile => Path.Combine(Directory, "kora.log");
    public string PathOf(string name) => Path.Combine(Directory, name);

    public string WriteScript(string text)
    {
        // The name is fixed, so a later call replaces the earlier script.
        var path = PathOf("script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Runs with --data-dir and --log-file in this run's directory, plus <paramref name="args"/>.</summary>
    public DesktopResult Run(IEnumerable<string> args, TimeSpan? timeout = null, IDictionary<string, string>? environment = null,
        Action<Process>? whileRunning = null) =>
        RunRaw(new[] { "--data-dir", DataDirectory, "--log-file", LogFile }.Concat(args), timeout, environment, whileRunning);

    public DesktopResult RunRaw(IEnumerable<string> args, TimeSpan? timeout = null, IDictionary<string, string>? environment = null,
        Action<Process>? whileRunning = null)
    {
        var (file, prefix) = DesktopBinary.Locate();
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Directory,
        };
        // The prefix must come first: under the dotnet host it holds the dll path, and what
        // follows it goes to the program.
        foreach (var a in prefix.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(Path.GetTempPath(), "kora-mesa-cache");
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
            psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        // Applied last, so the caller's values replace the ones set above.
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;

        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var process = new Process { StartInfo = psi };
        // The handlers run on other threads, hence the lock; null data marks the end of the
        // stream, not a line.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var limit = timeout ?? DefaultTimeout;
        // Runs on this thread before the wait below, so its time does not count towards the limit.
        try { whileRunning?.Invoke(process); }
        catch (Exception e)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            // Thrown after the kill and wait, so the message carries the output the program left
            // behind.
            throw new Xunit.Sdk.XunitException(
                $"{e.Message}\n--- stdout\n{stdout}\n--- stderr\n{stderr}\n--- log\n{ReadLog()}");
        }
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new Xunit.Sdk.XunitException(
                $"the program did not end within {limit.TotalSeconds} s\n--- stdout\n{stdout}\n--- stderr\n{stderr}\n--- log\n{ReadLog()}");
        }
        process.WaitForExit(); // drains the output readers
        return new DesktopResult(process.ExitCode, stdout.ToString(), stderr.ToString(), ReadLog());
    }

    private string ReadLog()
    {
        // A missing or unreadable log gives an empty text, so reporting the run's outcome does not
        // fail because of it.
        try { return File.Exists(LogFile) ? File.ReadAllText(LogFile) : ""; }
        catch (IOException) { return ""; }
    }

    public void Dispose()
    {
        // Clean-up is best effort: a file still in use leaves the directory behind rather than
        // failing the test.
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
