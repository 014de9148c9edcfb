using System.Diagnostics;

namespace Kora.EndToEnd.Support;

/// <summary>Drives windows of the current X display from outside, as a person would.</summary>
public static class XDoTool
{
    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? output.Trim() : "";
    }

    /// <summary>The first visible window of the process, once it is mapped.</summary>
    public static string WindowOf(Process process, TimeSpan timeout)
    {
        var id = "";
        Poll.Until(() =>
        {
            if (process.HasExited) throw new Xunit.Sdk.XunitException($"the program ended (exit {process.ExitCode}) before its window appeared");
            id = Run("search", "--onlyvisible", "--pid", process.Id.ToString()).Split('\n')[0];
            return id.Length > 0;
        }, timeout, "the window appearing");
        return id;
    }
}
