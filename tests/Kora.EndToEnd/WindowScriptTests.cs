/*
 * Starts the program with a script file and judges it from outside, by its exit code, its log and
 * the PNG files the script saves. Each test makes its own DesktopRun, which hands out the paths,
 * writes the script and starts the process; logs and pictures are read once the run has returned
 * its result. The scripts first wait for the Start scene, so that later steps act on a loaded
 * screen. The resize test also acts on the live process through a callback while the script is
 * waiting.
 */
using Kora.EndToEnd.Support;

namespace Kora.EndToEnd;

/// <summary>The real program in a real window, driven by --script.</summary>
public class WindowScriptTests
{
    [Fact]
    public void The_start_screen_is_drawn_and_captured()
    {
        using var run = new DesktopRun();
        var shot = run.PathOf("shots/start.png");
        var script = run.WriteScript($"""
            # the first scene comes up by itself
            waitscene Start 30
            wait 0.5
            screenshot {shot}
            quit
            """);

        var result = run.Run(new[] { "--script", script });

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("[Script] done", result.Log);
        var png = Screenshot.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // A window that opened but drew nothing would still save a PNG of the right size. The
        // colour count catches a blank screen, and the count of sharp edges catches one that has a
        // background but no text.
        Assert.True(png.DistinctColours() >= 4, $"only {png.DistinctColours()} colours: the screen looks blank");
        Assert.True(png.SharpTransitions() >= 300, $"only {png.SharpTransitions()} sharp edges: no text drawn");
    }

    [Theory]
    [InlineData("tap NoSuchObject", "[Script] ERROR: line 2: tap: no active object \"NoSuchObject\"")]
    [InlineData("waitscene NoSuchScene 1", "[Script] ERROR: line 2: waitscene: scene \"NoSuchScene\" was not loaded within 1 s")]
    public void A_failing_script_step_is_an_error_line_and_exit_code_1(string step, string errorLine)
    {
        using var run = new DesktopRun();
        var script = run.WriteScript($"waitscene Start 30\n{step}\nscreenshot {run.PathOf("never.png")}\nquit\n");

        var result = run.Run(new[] { "--script", script });

        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains(errorLine, result.Log);
        Assert.False(File.Exists(run.PathOf("never.png")), "steps after the failure must not run");
    }

    [Fact]
    public void The_log_goes_to_the_data_directory_when_no_log_file_is_given()
    {
        using var run = new DesktopRun();
        var script = run.WriteScript("waitscene Start 30\nquit\n");

        // The log is read here from the file in the data directory, not from the run's result,
        // because the place where it is written is what is being tested.
        var result = run.RunRaw(new[] { "--script", script }, environment: new Dictionary<string, string>
        {
            ["KORA_DATA_DIR"] = run.DataDirectory,
        });

        Assert.True(result.ExitCode == 0, result.ToString());
        var log = File.ReadAllText(Path.Combine(run.DataDirectory, "kora.log"));
        Assert.Contains($"data directory {run.DataDirectory}", log);
    }
}

/// <summary>The window handled from outside.</summary>
public class WindowResizeTests
{
    [WindowFact]
    public void A_resized_window_is_drawn_at_its_new_size()
    {
        using var run = new DesktopRun();
        string first = run.PathOf("first.png"), second = run.PathOf("second.png");
        // The 3 second wait leaves room for the resize to arrive and be drawn between the two
        // screenshots.
        var script = run.WriteScript($"waitscene Start 30\nscreenshot {first}\nwait 3\nscreenshot {second}\nquit\n");

        var result = run.Run(new[] { "--script", script }, whileRunning: process =>
        {
            var window = XDoTool.WindowOf(process, TimeSpan.FromSeconds(60));
            // The resize must come after the first screenshot, or that picture would not be 1280
            // by 720. Waiting also ends when the process exits, so an early crash does not use up
            // the whole minute.
            Poll.Until(() => File.Exists(first) || process.HasExited, TimeSpan.FromSeconds(60), "the first screenshot");
            XDoTool.Run("windowsize", window, "900", "700");
        });

        Assert.True(result.ExitCode == 0, result.ToString());
        var before = Screenshot.Load(first);
        var after = Screenshot.Load(second);
        Assert.Equal((1280, 720), (before.Width, before.Height));
        Assert.Equal((900, 700), (after.Width, after.Height));
        Assert.True(after.SharpTransitions() >= 300, "nothing drawn after the resize");
    }
}
