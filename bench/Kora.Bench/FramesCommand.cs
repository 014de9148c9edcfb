/*
 * Measures frame times by starting the desktop program once per scene and reading the result line
 * it prints. Run checks the arguments, finds the program, and hands each entry of Runs to
 * RunScene, which gives the child process its own data directory and parses its output. The table
 * is printed only after all scenes have succeeded, because each row is divided by the empty
 * window's figures.
 */
using System.Diagnostics;
using System.Globalization;
using Kora.Engine.Hosting;

namespace Kora.Bench;

/// <summary>
/// Frame times of the real window: an empty window, the start screen and a stress scene, each in its own
/// run of the desktop program, reported as mean and 99th percentile and as a ratio to the empty window.
/// The stress scene also runs without a window, which separates the engine's share from drawing's.
/// </summary>
public static class FramesCommand
{
    /// <summary>Each run: the name its BENCH line carries, and the desktop flags that pick it.</summary>
    public static readonly (string Name, string[] Flags)[] Runs =
    {
        ("empty", new[] { "--bench-scene", "empty" }),
        ("Start", new[] { "--bench-scene", "Start" }),
        ("stress", new[] { "--bench-scene", "stress" }),
        ("stress-headless", new[] { "--bench-scene", "stress", "--bench-headless" }),
    };
    /// <summary>
    /// Bounds the wait for exit that starts once the child has closed its output; counted anew for
    /// each scene.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Returns 0 when the table was printed, 1 when the program is missing or a scene failed, and 2
    /// for bad arguments.
    /// </summary>
    public static int Run(string[] args)
    {
        var frames = 600;
        for (var i = 0; i < args.Length; i++)
        {
            // A missing, non-numeric, zero or negative count fails this test and is reported as an
            // unknown argument. If the option is repeated, the last value wins.
            if (args[i] == "--frames" && i + 1 < args.Length &&
                int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                frames = n;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"bench frames: unknown argument \"{args[i]}\" (usage: frames [--frames N])");
                return 2;
            }
        }

        string desktop;
        try { desktop = LocateDesktop(); }
        catch (FileNotFoundException e)
        {
            Console.Error.WriteLine($"bench frames: {e.Message}");
            return 1;
        }

        var results = new List<(string Scene, FrameTimeStats Stats)>();
        foreach (var (name, flags) in Runs)
        {
            var stats = RunScene(desktop, name, flags, frames);
            // RunScene has already printed the reason, so the command just stops, without a
            // partial table.
            if (stats == null) return 1;
            results.Add((name, stats.Value));
        }

        // Relies on "empty" being the first entry of Runs; reordering that list would change what
        // the ratios are divided by.
        var empty = results[0].Stats;
        Console.Out.WriteLine();
        Console.Out.WriteLine($"{"scene",-16} {"frames",7} {"mean ms",9} {"p99 ms",9} {"mean/empty",11} {"p99/empty",10}");
        // The empty row shows 1.00 in both ratio columns; a scene with a 6 ms mean against an
        // empty 2 ms shows 3.00.
        foreach (var (scene, s) in results)
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{scene,-16} {s.Frames,7} {s.MeanMs,9:0.000} {s.P99Ms,9:0.000} {s.MeanMs / empty.MeanMs,11:0.00} {s.P99Ms / empty.P99Ms,10:0.00}"));
        return 0;
    }

    private static FrameTimeStats? RunScene(string desktop, string scene, string[] flags, int frames)
    {
        // A fresh directory per run keeps saved data and logs of one scene from affecting the
        // next.
        var dir = Path.Combine(Path.GetTempPath(), "kora-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Redirected streams and a changed environment both require UseShellExecute to be off.
            var psi = new ProcessStartInfo(desktop) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--data-dir", Path.Combine(dir, "data"), "--log-file", Path.Combine(dir, "kora.log"),
                         "--bench-frames", frames.ToString(CultureInfo.InvariantCulture) }.Concat(flags))
                psi.ArgumentList.Add(a);
            // Selects OpenAL Soft's null output, so no sound device is needed.
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            // Lies outside the run's own directory, so compiled shaders outlive its deletion; a
            // value the caller has set is inherited instead.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DIR")))
                psi.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(Path.GetTempPath(), "kora-mesa-cache");

            using var process = Process.Start(psi)!;
            // Read in the background while the loop below drains standard output; otherwise a
            // child that filled the error pipe would block, and both sides would wait for ever.
            var stderr = process.StandardError.ReadToEndAsync();
            var lines = new List<string>();
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null) lines.Add(line);
            if (!process.WaitForExit(RunLimit))
            {
                process.Kill(entireProcessTree: true);
                Console.Error.WriteLine($"bench frames: {scene} did not finish within {RunLimit.TotalMinutes} minutes");
                return null;
            }
            // The first line that parses and carries this scene's name decides the result; other
            // output is ignored.
            foreach (var l in lines)
                if (FrameTimeStats.TryParseLine(l.Trim(), out var name, out var stats) && name == scene)
                {
                    Console.Out.WriteLine(l.Trim());
                    return stats;
                }
            Console.Error.WriteLine($"bench frames: {scene} printed no BENCH line (exit {process.ExitCode})");
            Console.Error.WriteLine(string.Join('\n', lines.TakeLast(20)));
            Console.Error.WriteLine(stderr.Result);
            return null;
        }
        finally
        {
            // A directory that can't be deleted because of an I/O error is left behind rather than
            // costing the measurement.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// KORA_DESKTOP_BIN wins, and a wrong path there throws instead of falling back to the search.
    /// </summary>
    private static string LocateDesktop()
    {
        var bin = Environment.GetEnvironmentVariable("KORA_DESKTOP_BIN");
        if (!string.IsNullOrEmpty(bin))
            return File.Exists(bin) ? bin : throw new FileNotFoundException($"KORA_DESKTOP_BIN points at a missing file: {bin}");
        // Climbs from the bench's own directory to the root, and the nearest match wins: from /a/b
        // it tries /a/b/out/desktop, then /a/out/desktop, then /out/desktop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "out", "desktop", "Kora.Desktop");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("no desktop program: run ./kora bench, or set KORA_DESKTOP_BIN");
    }
}
