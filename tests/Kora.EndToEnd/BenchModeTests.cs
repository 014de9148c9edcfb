/*
 * Launches the program in bench mode for 30 frames and checks its exit code and output, both for
 * valid scenes and for an unknown one.
 */
using Kora.EndToEnd.Support;
using Kora.Engine.Hosting;

namespace Kora.EndToEnd;

/// <summary>The frame bench's contract with ./kora bench: one parsable line, then a clean exit.</summary>
public class BenchModeTests
{
    [Theory]
    [InlineData("empty", false, "empty")]
    [InlineData("stress", false, "stress")]
    [InlineData("stress", true, "stress-headless")]
    public void A_bench_run_prints_one_bench_line_and_exits(string scene, bool headless, string label)
    {
        using var run = new DesktopRun();
        var args = new List<string> { "--bench-frames", "30", "--bench-scene", scene };
        if (headless) args.Add("--bench-headless");

        var result = run.Run(args);

        Assert.True(result.ExitCode == 0, result.ToString());
        var lines = result.StdOut.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("BENCH ", StringComparison.Ordinal)).ToList();
        // Other output may surround the result, but a second BENCH line, or none, fails here.
        var line = Assert.Single(lines);
        Assert.True(FrameTimeStats.TryParseLine(line, out var name, out var stats), line);
        // The label also encodes the mode: scene stress with the headless flag must report itself
        // as stress-headless.
        Assert.Equal(label, name);
        Assert.Equal(30, stats.Frames);
        Assert.True(stats.MeanMs > 0, line);
    }

    [Fact]
    public void An_unknown_bench_scene_exits_with_code_2()
    {
        using var run = new DesktopRun();
        var result = run.Run(new[] { "--bench-frames", "30", "--bench-scene", "Nowhere", "--bench-headless" });
        // The exit code separates a refused scene from a finished run, which returns 0.
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("no scene named Nowhere", result.Log);
    }
}
