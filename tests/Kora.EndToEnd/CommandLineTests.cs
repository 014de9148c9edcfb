/*
 * Starts the program with unusable arguments and checks that it exits with code 2 and gives the
 * reason on standard error. Each test gets its own DesktopRun and a limit of 60 seconds.
 */
using Kora.EndToEnd.Support;

namespace Kora.EndToEnd;

/// <summary>Command lines the program refuses before it opens a window.</summary>
public class CommandLineTests
{
    /// <summary>
    /// The cases cover an unknown option, a missing value, a value that isn't a number, one out of
    /// range and an unreadable file.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frobnicate" }, "unknown option \"--frobnicate\"")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--timeout", "soon" }, "timeOut must be a whole number of seconds above 0, not \"soon\"")]
    [InlineData(new[] { "--bench-frames", "0" }, "--bench-frames needs a whole number above 0")]
    [InlineData(new[] { "--script", "/nonexistent/kora-script.txt" }, "cannot read the script /nonexistent/kora-script.txt")]
    public void Bad_command_lines_exit_with_code_2_and_say_why(string[] args, string message)
    {
        using var run = new DesktopRun();
        var result = run.Run(args, TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains(message, result.StdErr);
        Assert.Contains("usage:", result.StdErr);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_is_refused()
    {
        using var run = new DesktopRun();
        // A regular file can't contain a directory, so creating data beneath it has to fail.
        var blocker = run.PathOf("a-file");
        File.WriteAllText(blocker, "");
        var result = run.RunRaw(new[] { "--data-dir", Path.Combine(blocker, "data") }, TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("cannot use the data directory", result.StdErr);
    }

    [Fact]
    public void A_script_with_a_bad_line_is_refused_with_its_line_number()
    {
        using var run = new DesktopRun();
        var script = run.WriteScript("waitscene Start\n\nclick Button\n");
        var result = run.Run(new[] { "--script", script }, TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("line 3: unknown command \"click\"", result.StdErr);
    }
}
