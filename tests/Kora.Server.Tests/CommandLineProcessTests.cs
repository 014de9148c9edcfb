/*
 * Starts kora-server.dll with dotnet and checks it from outside, through its output, exit code and
 * HTTP replies. RunToEnd is for commands that finish by themselves; Launch alone is for the
 * server, which runs until it is told to stop. The commands and the server share one data
 * directory, so a student code printed by the first can log in at the second.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Kora.Server.Data;

namespace Kora.Server.Tests;

/// <summary>The service's real program as a subprocess: admin verbs print, the server starts, answers and stops.</summary>
public sealed class CommandLineProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kora-cli-" + Guid.NewGuid().ToString("N"));
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "kora-server.dll");

    /// <summary>
    /// ArgumentList passes each argument as it is, so "CEIP Cli" stays one argument without
    /// quoting.
    /// </summary>
    private static Process Launch(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private (int Exit, string Out, string Err) RunToEnd(params string[] args)
    {
        using var p = Launch(args.Append("--data-dir").Append(_dir).ToArray());
        // Both streams are read while the process runs. If they were read only after the wait, a
        // child that filled a pipe would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the command did not end");
        return (p.ExitCode, stdout.Result.Trim(), stderr.Result);
    }

    [Fact]
    public async Task Admin_prints_a_code_and_the_server_answers_the_status_query_and_that_code()
    {
        Assert.Equal(0, RunToEnd("admin", "school", "add", "--name", "CEIP Cli").Exit);
        var (exit, code, err) = RunToEnd("admin", "student", "add", "--school", "CEIP Cli", "--name", "Joan", "--surname", "Vila");
        Assert.True(exit == 0, err);
        Assert.Matches($"^[{StudentCodes.Alphabet}]{{8}}$", code);

        using var server = Launch("--urls", "http://127.0.0.1:0", "--data-dir", _dir);
        try
        {
            // With port 0 the real address is known only from the line the server prints, and that
            // line also tells that it is ready for requests.
            var baseUrl = await ReadListeningAddress(server);
            using var http = new HttpClient { BaseAddress = new Uri(baseUrl) };
            Assert.Equal("{\"CODE\":1}", await http.GetStringAsync(""));
            Assert.Contains($"\"studentId\":\"{code}\"", await http.GetStringAsync($"verba/login/{code.ToLowerInvariant()}/kora-valencia/d1"));
        }
        finally
        {
            // SIGTERM: the service stops on its own.
            Process.Start("kill", ["-TERM", server.Id.ToString()])!.WaitForExit();
            // The finally block also stops the server when an assertion has failed. Kill is only
            // the fallback after 15 seconds; the test wants exit code 0 from a normal stop.
            if (!server.WaitForExit(15_000)) server.Kill();
        }
        Assert.Equal(0, server.ExitCode);
    }

    [Fact]
    public void Unknown_arguments_print_the_usage_and_fail()
    {
        var (exit, _, err) = RunToEnd("serve-please");
        // The same exit code as for a missing option in the admin commands, with the usage on
        // stderr.
        Assert.Equal(2, exit);
        Assert.Contains("usage:", err);
    }

    private static async Task<string> ReadListeningAddress(Process server)
    {
        // One deadline covers the whole wait, so a server that keeps printing other lines can't
        // extend it.
        var deadline = Task.Delay(TimeSpan.FromSeconds(60));
        while (true)
        {
            var line = server.StandardOutput.ReadLineAsync();
            if (await Task.WhenAny(line, deadline) == deadline) throw new TimeoutException("the server printed no address");
            // A null line means that stdout was closed, so the wait ends at once and the message
            // carries stderr.
            if (line.Result is null) throw new InvalidOperationException("the server ended: " + await server.StandardError.ReadToEndAsync());
            var m = Regex.Match(line.Result, @"listening on (http://\S+)");
            if (m.Success) return m.Groups[1].Value;
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
