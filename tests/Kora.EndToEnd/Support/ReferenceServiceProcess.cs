using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Kora.EndToEnd.Support;

/// <summary>
/// The reference web service's built program as a subprocess on a loopback port of its own choosing,
/// with its data in a temporary directory; its admin verbs run against the same directory.
/// </summary>
public sealed class ReferenceServiceProcess : IDisposable
{
    private static readonly TimeSpan CommandLimit = TimeSpan.FromSeconds(60);
    private Process? _server;
    private Task<string>? _serverErrors;

    public string DataDirectory { get; } = Path.Combine(Path.GetTempPath(), "kora-e2e-service-" + Guid.NewGuid().ToString("N"));
    /// <summary>Base URL with its final "/", once started.</summary>
    public string BaseUrl { get; private set; } = "";

    public ReferenceServiceProcess() => Directory.CreateDirectory(DataDirectory);

    /// <summary>
    /// The service built in the same configuration as these tests (./kora test builds the whole solution);
    /// else any configuration that was built.
    /// </summary>
    public static string Program()
    {
        var root = RepoRoot();
        var own = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent?.Name ?? "Release";
        var tried = new List<string>();
        foreach (var config in new[] { own, "Release", "Debug" }.Distinct())
        {
            var dll = Path.Combine(root, "server", "Kora.Server", "bin", config, "net10.0", "kora-server.dll");
            if (File.Exists(dll)) return dll;
            tried.Add(dll);
        }
        throw new FileNotFoundException("the reference service is not built (dotnet build server/Kora.Server); looked for " + string.Join(", ", tried));
    }

    private static string RepoRoot()
    {
        var env = Environment.GetEnvironmentVariable("KORA_REPO_ROOT");
        if (!string.IsNullOrEmpty(env) && File.Exists(Path.Combine(env, "Kora.slnx"))) return env;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kora.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root (Kora.slnx) not found above " + AppContext.BaseDirectory);
    }

    private static Process Launch(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Program());
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Runs one admin verb to its end; returns what it printed.</summary>
    public string Admin(params string[] args)
    {
        using var p = Launch(new[] { "admin" }.Concat(args).Concat(new[] { "--data-dir", DataDirectory }));
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(CommandLimit))
        {
            p.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"admin {string.Join(' ', args)} did not end within {CommandLimit.TotalSeconds} s");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new Xunit.Sdk.XunitException($"admin {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result.Trim();
    }

    /// <summary>Adds a school and one student in it; returns the student's code.</summary>
    public string AddSchoolStudent(string school, string name, string surname)
    {
        Admin("school", "add", "--name", school);
        return Admin("student", "add", "--school", school, "--name", name, "--surname", surname);
    }

    /// <summary>Starts the service and waits until it says where it listens.</summary>
    public async Task StartAsync()
    {
        _server = Launch(new[] { "--urls", "http://127.0.0.1:0", "--data-dir", DataDirectory });
        _serverErrors = _server.StandardError.ReadToEndAsync();
        var deadline = Task.Delay(CommandLimit);
        while (true)
        {
            var line = _server.StandardOutput.ReadLineAsync();
            if (await Task.WhenAny(line, deadline) == deadline) throw new TimeoutException("the service printed no address");
            if (line.Result is null) throw new InvalidOperationException("the service ended: " + await _serverErrors);
            var m = Regex.Match(line.Result, @"listening on (http://\S+)");
            if (!m.Success) continue;
            BaseUrl = m.Groups[1].Value.TrimEnd('/') + "/";
            break;
        }
        // Whatever it prints later must not fill the pipe and stall it.
        _ = _server.StandardOutput.ReadToEndAsync();
    }

    public void Dispose()
    {
        if (_server != null)
        {
            try
            {
                if (!_server.HasExited)
                {
                    using (var term = Process.Start("kill", ["-TERM", _server.Id.ToString()])) term?.WaitForExit();
                    if (!_server.WaitForExit(15_000)) _server.Kill(entireProcessTree: true);
                }
            }
            catch (InvalidOperationException) { }
            _server.Dispose();
        }
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
