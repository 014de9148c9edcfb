using Kora.Engine.Audio;
using Kora.Engine.Core;
using Kora.Engine.Hosting.Scenario;
using Kora.Engine.Rendering;
using Kora.Engine.Time;

namespace Kora.Engine.Hosting;

/// <summary>Raised when a bounded wait of a headless run runs out of frames.</summary>
public sealed class HostTimeoutException : Exception
{
    public HostTimeoutException(string message) : base(message) { }
}

/// <summary>
/// The frame loop without a window: a manual clock of fixed steps, input only from the scenario driver
/// or <see cref="GameHost.Inject"/>, and drawing only into a <see cref="RecordingRenderer"/> when asked.
/// The world gets a UI system unless told otherwise.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(World? world = null, int windowWidth = 1280, int windowHeight = 720,
        bool recordDrawing = false, bool installUi = true, IGraphicsFactory? graphics = null, IAudioDevice? audio = null)
        : base(world ?? new World(), new ManualClock(), graphics ?? new HeadlessGraphicsFactory(),
            audio ?? new MutedAudioDevice(), windowWidth, windowHeight)
    {
        if (recordDrawing) Renderer = Recording = new RecordingRenderer(windowWidth, windowHeight);
        if (installUi) InstallUi();
        Driver = new ScenarioDriver(this);
    }

    /// <summary>What the last frame drew, when drawing is recorded.</summary>
    public RecordingRenderer? Recording { get; }

    public override void Draw()
    {
        Recording?.Clear();
        base.Draw();
    }

    public ManualClock ManualClock => (ManualClock)Clock;

    /// <summary>
    /// Background work (file reads, HTTP) is waited for before a frame, without moving the manual clock,
    /// so what a run sees does not depend on how fast the machine is. Bounded by <see cref="BackgroundWaitLimit"/>.
    /// </summary>
    public bool WaitForBackgroundWork { get; set; } = true;
    public TimeSpan BackgroundWaitLimit { get; set; } = TimeSpan.FromSeconds(60);

    protected override void BeforeFrame()
    {
        if (WaitForBackgroundWork) World.MainThread.WaitForBackgroundWork(BackgroundWaitLimit);
    }
    public ScenarioDriver Driver { get; }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of clock time have passed.</summary>
    public void Advance(double seconds)
    {
        var end = ElapsedSeconds + seconds - 1e-9;
        while (ElapsedSeconds < end) RunFrame();
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); fails after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600, string what = "the condition")
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            RunFrame();
        }
        if (!condition())
            throw new HostTimeoutException($"{what} did not hold within {maxFrames} frames ({maxFrames * ManualClock.Step:0.##} s of clock time)");
    }
}
