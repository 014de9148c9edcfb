using System.Diagnostics;

namespace Kora.EndToEnd.Support;

/// <summary>Drives windows of the current X display from outside, as a person would.</summary>
public static class XDoTool
{
    /// <summary>Runs xdotool; fails the test when xdotool fails.</summary>
    public static string Run(params string[] args)
    {
        var (code, output, error) = Exec(args);
        if (code != 0) throw new Xunit.Sdk.XunitException($"xdotool {string.Join(' ', args)} failed ({code}): {error}");
        return output;
    }

    /// <summary>Runs xdotool for a look-up; a failure (nothing found) gives an empty text.</summary>
    public static string Query(params string[] args)
    {
        var (code, output, _) = Exec(args);
        return code == 0 ? output : "";
    }

    private static (int Code, string Output, string Error) Exec(string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output.Trim(), error.Result.Trim());
    }

    /// <summary>The first visible window of the process, once it is mapped.</summary>
    public static string WindowOf(Process process, TimeSpan timeout)
    {
        var id = "";
        Poll.Until(() =>
        {
            if (process.HasExited) throw new Xunit.Sdk.XunitException($"the program ended (exit {process.ExitCode}) before its window appeared");
            id = Query("search", "--onlyvisible", "--pid", process.Id.ToString()).Split('\n')[0];
            return id.Length > 0;
        }, timeout, "the window appearing");
        return id;
    }
}
