/*
 * Reduces a run's frame durations to count, mean, 99th percentile and maximum, and carries them as
 * one text line. From computes the summary, ToLine writes it and TryParseLine reads it back; both
 * use the invariant culture, so the decimal separator does not depend on the machine.
 */
using System.Globalization;

namespace Kora.Engine.Hosting;

/// <summary>Summary of measured frame durations, in milliseconds.</summary>
public readonly record struct FrameTimeStats(int Frames, double MeanMs, double P99Ms, double MaxMs)
{
    /// <summary>Mean and the nearest-rank 99th percentile of the samples.</summary>
    public static FrameTimeStats From(IReadOnlyCollection<double> frameMs)
    {
        if (frameMs.Count == 0) throw new ArgumentException("no frames measured", nameof(frameMs));
        var sorted = frameMs.OrderBy(x => x).ToArray();
        // Nearest rank is one-based, hence the minus one below: 150 samples give 148.5, rounded up
        // to 149, so index 148. With 10 samples the rank is 10, which is the maximum.
        var rank = (int)Math.Ceiling(0.99 * sorted.Length);
        return new FrameTimeStats(sorted.Length, sorted.Average(), sorted[Math.Max(rank, 1) - 1], sorted[^1]);
    }

    /// <summary>One machine-readable line: <c>BENCH scene=NAME frames=N mean_ms=X p99_ms=Y max_ms=Z</c>.</summary>
    public string ToLine(string scene) => string.Create(CultureInfo.InvariantCulture,
        $"BENCH scene={scene} frames={Frames} mean_ms={MeanMs:0.000} p99_ms={P99Ms:0.000} max_ms={MaxMs:0.000}");

    public static bool TryParseLine(string line, out string scene, out FrameTimeStats stats)
    {
        scene = "";
        stats = default;
        if (!line.StartsWith("BENCH ", StringComparison.Ordinal)) return false;
        // Splitting at the first equals sign only keeps any later one in the value; pieces without
        // one are dropped.
        var fields = line[6..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(f => f.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        if (!fields.TryGetValue("scene", out var s) || !fields.TryGetValue("frames", out var f) ||
            !fields.TryGetValue("mean_ms", out var mean) || !fields.TryGetValue("p99_ms", out var p99)) return false;
        // max_ms is optional: when absent, it is read as 0.
        fields.TryGetValue("max_ms", out var max);
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(f, NumberStyles.Integer, inv, out var frames) ||
            !double.TryParse(mean, NumberStyles.Float, inv, out var m) ||
            !double.TryParse(p99, NumberStyles.Float, inv, out var p)) return false;
        double.TryParse(max ?? "0", NumberStyles.Float, inv, out var mx);
        scene = s;
        stats = new FrameTimeStats(frames, m, p, mx);
        return true;
    }
}
