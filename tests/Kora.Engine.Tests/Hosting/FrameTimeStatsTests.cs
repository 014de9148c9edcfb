/*
 * Checks the frame-time summary built from raw samples, and its one-line text form, which must
 * parse back to the same scene and figures to three decimals.
 */
using Kora.Engine.Hosting;

namespace Kora.Engine.Tests.Hosting;

public class FrameTimeStatsTests
{
    [Fact]
    public void The_99th_percentile_is_the_nearest_rank_sample()
    {
        // 200 frames: 197 of 10 ms and three slow ones; the nearest rank (198th) is the first slow frame.
        var samples = Enumerable.Repeat(10.0, 197).Concat(new[] { 40.0, 50.0, 60.0 }).ToArray();
        var stats = FrameTimeStats.From(samples);
        Assert.Equal(200, stats.Frames);
        Assert.Equal(40, stats.P99Ms);
        Assert.Equal(60, stats.MaxMs);
        // 1970 ms of normal frames plus 150 ms of slow ones over 200 frames gives 10.6 ms.
        Assert.Equal((197 * 10 + 150) / 200.0, stats.MeanMs, 9);
    }

    [Fact]
    public void The_bench_line_reads_back()
    {
        var stats = new FrameTimeStats(600, 1.2345, 3.5, 7);
        var line = stats.ToLine("stress");
        Assert.Equal("BENCH scene=stress frames=600 mean_ms=1.235 p99_ms=3.500 max_ms=7.000", line);
        Assert.True(FrameTimeStats.TryParseLine(line, out var scene, out var back));
        Assert.Equal("stress", scene);
        // P99 survives the three decimals of the text exactly; the mean 1.2345 would not.
        Assert.Equal(3.5, back.P99Ms);
        // A line without the BENCH form gives false, not an exception.
        Assert.False(FrameTimeStats.TryParseLine("INFO scene=x", out _, out _));
    }
}
