using Kora.Engine.Audio;
using Kora.Engine.Core;
using Kora.Engine.Input;
using Kora.Engine.Rendering;
using Kora.Engine.Time;
using Kora.Engine.UI;

namespace Kora.Engine.Hosting;

/// <summary>
/// Runs the world against a backend. One frame: hooks (script, bench) → input polled and handed to the
/// receiver → <c>World.Step</c> with one clock sample → draw. The window backend calls <see cref="Update"/>
/// and <see cref="Draw"/> from its own loop; headless hosts call <see cref="RunFrame"/>.
/// </summary>
public class GameHost
{
    private readonly SyntheticInput _input = new();
    private readonly List<IHostHook> _hooks = new();
    private readonly int _fallbackWidth;
    private readonly int _fallbackHeight;
    private ScreenshotRequest? _screenshot;

    public GameHost(World world, IClock clock, IGraphicsFactory graphics, IAudioDevice audio,
        int windowWidth = 1280, int windowHeight = 720)
    {
        World = world;
        Clock = clock;
        Graphics = graphics;
        Audio = audio;
        _fallbackWidth = windowWidth;
        _fallbackHeight = windowHeight;
        Services = new HostServices(this);
        world.AddSystem(Services);
        if (world.GetSystem<AudioSystem>() == null) world.AddSystem(new AudioSystem(audio));
    }

    public World World { get; }
    public IClock Clock { get; }
    public IGraphicsFactory Graphics { get; }
    public IAudioDevice Audio { get; }
    public HostServices Services { get; }

    /// <summary>Where frames are drawn; null draws nothing.</summary>
    public IRenderer? Renderer { get; set; }
    /// <summary>The window's input; null when only synthetic input drives the host.</summary>
    public IInputSource? Input { get; set; }
    /// <summary>Routes each frame's input; when unset, the world's <see cref="UiSystem"/> gets it.</summary>
    public IInputReceiver? InputReceiver { get; set; }
    private UiInputReceiver? _uiReceiver;
    /// <summary>Set by backends that can write a picture of the window.</summary>
    public bool CanCaptureScreen { get; set; }

    public int WindowWidth => Renderer?.Width ?? _fallbackWidth;
    public int WindowHeight => Renderer?.Height ?? _fallbackHeight;

    /// <summary>Unscaled seconds of clock time since the host started (the world's time follows its time scale).</summary>
    public double ElapsedSeconds { get; private set; }
    public long FrameCount { get; private set; }

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Asks the backend to close after this frame. The first non-zero code wins.</summary>
    public void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        if (ExitCode == 0) ExitCode = exitCode;
    }

    public void AddHook(IHostHook hook) => _hooks.Add(hook);
    public void RemoveHook(IHostHook hook) => _hooks.Remove(hook);

    /// <summary>Queues a synthetic input frame; it replaces the window's input for one frame.</summary>
    public void Inject(InputFrame frame) => _input.Enqueue(frame);
    public int PendingInjectedFrames => _input.Pending;

    /// <summary>Asks for a PNG of the next drawn frame.</summary>
    public ScreenshotRequest RequestScreenshot(string path)
    {
        var request = new ScreenshotRequest(path);
        if (!CanCaptureScreen) request.Complete("this host has no window to take a picture of");
        else if (_screenshot != null) request.Complete("another screenshot is still pending");
        else _screenshot = request;
        return request;
    }

    /// <summary>The backend takes the pending request while drawing, and completes it.</summary>
    public ScreenshotRequest? TakeScreenshotRequest()
    {
        var r = _screenshot;
        _screenshot = null;
        return r;
    }

    public void Update()
    {
        foreach (var hook in _hooks.ToArray()) hook.BeforeFrame(this);
        var frame = _input.Next(Input);
        var receiver = InputReceiver ?? UiReceiver();
        if (receiver != null)
        {
            receiver.SetWindowSize(WindowWidth, WindowHeight);
            receiver.Submit(frame);
        }
        var dt = Clock.NextDelta();
        ElapsedSeconds += dt;
        FrameCount++;
        World.Step(dt);
    }

    /// <summary>The UI system that receives this host's input, if any.</summary>
    public UiSystem? InputUi => InputReceiver switch
    {
        null => World.GetSystem<UiSystem>(),
        UiInputReceiver r => r.Ui,
        _ => null,
    };

    private UiInputReceiver? UiReceiver()
    {
        var ui = World.GetSystem<UiSystem>();
        if (ui == null) return null;
        if (_uiReceiver?.Ui != ui) _uiReceiver = new UiInputReceiver(ui);
        return _uiReceiver;
    }

    /// <summary>
    /// Gives the world its UI (or takes the one it has): sized to the window, with the default font and
    /// the picture behind rounded panels made by this host's graphics.
    /// </summary>
    public UiSystem InstallUi(IFont? defaultFont = null)
    {
        var ui = World.GetSystem<UiSystem>() ?? UiSystem.Install(World, WindowWidth, WindowHeight);
        ui.SetWindowSize(WindowWidth, WindowHeight);
        if (defaultFont != null) ui.DefaultFont = defaultFont;
        if (ui.RoundedTexture == null)
            ui.SetRoundedTexture(Graphics.CreateTexture(RoundedCornerImage.CreatePng(RoundedCornerRadiusPx)), RoundedCornerRadiusPx);
        return ui;
    }

    public const int RoundedCornerRadiusPx = 32;

    public virtual void Draw()
    {
        if (Renderer != null) World.Draw(Renderer);
    }

    public void RunFrame()
    {
        BeforeFrame();
        Update();
        Draw();
    }

    /// <summary>Called before each frame a headless caller runs; the window's own loop never waits.</summary>
    protected virtual void BeforeFrame() { }
}
