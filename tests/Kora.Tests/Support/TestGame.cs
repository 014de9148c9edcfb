using Kora.Engine.Core;
using Kora.Engine.Platform;
using Kora_Utils;

namespace Kora.Tests.Support;

/// <summary>A fresh game world with its own data directory, a seeded random source and a log capture.</summary>
public sealed class TestGame : IDisposable
{
    public World World { get; } = new();
    public string DataDirectory { get; }
    public MemoryLogSink Log { get; } = new();
    public RecordingUrlOpener Urls { get; } = new();

    public TestGame(int seed = 1234)
    {
        SingletonRegistry.ResetAll();
        DataDirectory = Path.Combine(Path.GetTempPath(), "kora-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Platform.Current = new PlatformServices
        {
            DataDirectory = DataDirectory,
            Preferences = new FilePreferences(Path.Combine(DataDirectory, "preferences.json")),
            Random = new SystemRandomSource(seed),
            UrlOpener = Urls,
            DeviceId = "test-device-0001",
        };
        // Keys of the token protection stay inside the test's folder, never in the user's configuration.
        Kora_Storage.TokenProtector.KeyDirectoryOverride = Path.Combine(DataDirectory, "config");
        Kora.Engine.Platform.Log.AddSink(Log);
    }

    public void Step(int frames = 1, double dt = 1.0 / 60)
    {
        for (var i = 0; i < frames; i++) World.Step(dt);
    }

    /// <summary>Advances the simulated clock by <paramref name="seconds"/> in 1/60 s frames.</summary>
    public void Advance(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds * 60 - 1e-9);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600, string what = "condition") =>
        RunUntil(World, condition, maxFrames, what);

    /// <summary>Steps <paramref name="world"/> until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public static void RunUntil(World world, Func<bool> condition, int maxFrames = 600, string what = "condition")
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            // Real file or network work in the background is waited for without moving the game clock,
            // so simulated timings do not depend on how fast (or how busy) this machine is.
            world.MainThread.WaitForBackgroundWork(TimeSpan.FromSeconds(60));
            world.Step(1.0 / 60);
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"{what} did not hold within {maxFrames} frames");
    }

    /// <summary>
    /// Steps frames while background work runs at its own pace, until the condition holds; for watching
    /// states that last only while that work is under way (a download in progress). Bounded in wall time.
    /// </summary>
    public void StepWhileBackgroundRuns(Func<bool> condition, double maxSeconds = 60, string what = "condition")
    {
        var wallClock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (wallClock.Elapsed.TotalSeconds > maxSeconds) throw new Xunit.Sdk.XunitException($"{what} did not hold within {maxSeconds} s");
            World.Step(1.0 / 60);
        }
    }

    public void Dispose()
    {
        Kora.Engine.Platform.Log.RemoveSink(Log);
        SingletonRegistry.ResetAll();
        Kora_Storage.TokenProtector.KeyDirectoryOverride = null;
        Utils.NowProvider = () => DateTime.Now;
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
