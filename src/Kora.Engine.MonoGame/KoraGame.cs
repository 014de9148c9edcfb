/*
 * Runs the MonoGame loop around a GameHost. Initialize hooks the window events, and its base call
 * leads to LoadContent, which builds the renderer, audio and host and then hands the host to the
 * OnReady callback. After that each Update steps the host and each Draw shows its frame, going
 * through an off-screen target when a screenshot was requested. The host is null until
 * LoadContent, so code that can run earlier must check for it.
 */
using Kora.Engine.Audio;
using Kora.Engine.Core;
using Kora.Engine.Hosting;
using Kora.Engine.MonoGame.Input;
using Kora.Engine.MonoGame.Rendering;
using Kora.Engine.Platform;
using Kora.Engine.Time;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Kora.Engine.MonoGame;

/// <summary>
/// The desktop window: hosts a <see cref="GameHost"/> with the MonoGame renderer, fonts, textures and input.
/// MonoGame allows one game per process.
/// </summary>
public sealed class KoraGame : Game
{
    private readonly World _world;
    private readonly KoraWindowOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private MonoGameRenderer? _renderer;
    private GameHost? _host;
    /// <summary>
    /// True while ApplyChanges runs, because that call can raise ClientSizeChanged again.
    /// </summary>
    private bool _resizing;
    private bool _inBackground;

    public KoraGame(World world, KoraWindowOptions options)
    {
        _world = world;
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = options.VSync,
        };
        // With a variable step MonoGame calls Update once per Draw, instead of repeating updates
        // to catch up after a slow frame.
        IsFixedTimeStep = false;
        if (!options.ThrottleWhenInactive) InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
    }

    public GameHost Host => _host ?? throw new InvalidOperationException("the window has not started yet");
    public bool IsStarted => _host != null;

    protected override void Initialize()
    {
        Window.Title = _options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += (_, _) => SetInBackground(false);
        Deactivated += (_, _) => SetInBackground(true);
        // Calls LoadContent, so the handlers above are already attached when the host is created.
        base.Initialize();
    }

    protected override void LoadContent()
    {
        _renderer = new MonoGameRenderer(GraphicsDevice);
        var audio = CreateAudio();
        _host = new GameHost(_world, new StopwatchClock(), new MonoGameGraphicsFactory(GraphicsDevice), audio,
            _options.Width, _options.Height)
        {
            Renderer = _renderer,
            Input = new MonoGameInputSource(Window),
            CanCaptureScreen = true,
        };
        // Comes last because the callback works on a host that already has its renderer and input.
        _options.OnReady?.Invoke(_host);
    }

    private IAudioDevice CreateAudio()
    {
        if (_options.CreateAudio == null) return new MutedAudioDevice("no sound device was asked for");
        // A factory that throws costs the sound, not the game: the host still gets a device, only
        // a muted one.
        try { return _options.CreateAudio(); }
        catch (Exception e)
        {
            return new MutedAudioDevice($"the sound device could not start: {e.Message}");
        }
    }

    /// <summary>Losing the focus counts as going to the background; the world hears of real changes only.</summary>
    private void SetInBackground(bool background)
    {
        // Changes before the host exists are dropped without being recorded. Two Deactivated
        // events in a row raise a single pause.
        if (_host == null || background == _inBackground) return;
        _inBackground = background;
        _world.RaiseApplicationPause(background);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var b = Window.ClientBounds;
        // A window with no area, as some systems report when it is minimised, cannot have a back
        // buffer, so the old size stays.
        if (b.Width <= 0 || b.Height <= 0) return;
        // Nothing to do when the buffer already matches; otherwise a drag from 1280x720 to
        // 1600x900 resizes the buffer to 1600x900.
        if (b.Width == _graphics.PreferredBackBufferWidth && b.Height == _graphics.PreferredBackBufferHeight) return;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
        _graphics.ApplyChanges();
        _resizing = false;
    }

    protected override void Update(GameTime gameTime)
    {
        Host.Update();
        // Read after the host's update, so a quit requested during that step takes effect in the
        // same frame.
        if (Host.QuitRequested) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        // Taken once per frame. The host is drawn once either way, so a screenshot does not add a
        // second Host.Draw.
        var shot = Host.TakeScreenshotRequest();
        if (shot != null) DrawAndCapture(shot);
        else DrawFrame();
        base.Draw(gameTime);
    }

    private void DrawFrame()
    {
        GraphicsDevice.Clear(ToXna(_options.ClearColor));
        _renderer!.Begin();
        Host.Draw();
        _renderer.End();
    }

    /// <summary>Draws the frame into an off-screen target, writes it as PNG, then shows it in the window.</summary>
    private void DrawAndCapture(ScreenshotRequest shot)
    {
        var pp = GraphicsDevice.PresentationParameters;
        // Sized like the back buffer, so the PNG has the same pixel dimensions as the window's
        // frame.
        using var target = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false,
            SurfaceFormat.Color, DepthFormat.None);
        GraphicsDevice.SetRenderTarget(target);
        DrawFrame();
        // The target must be unbound before its pixels are read and before it can serve as a
        // texture below.
        GraphicsDevice.SetRenderTarget(null);
        try
        {
            // Four bytes per pixel, alpha last: 1280x720 takes 3,686,400 bytes.
            var pixels = new byte[target.Width * target.Height * 4];
            target.GetData(pixels);
            for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255; // the window is opaque
            var dir = Path.GetDirectoryName(shot.Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The braces close the file before Complete is called, so whoever waits for completion
            // finds it fully written.
            using (var file = File.Create(shot.Path)) PngWriter.Write(file, target.Width, target.Height, pixels);
            Log.Info($"[KoraGame] screenshot {shot.Path} ({target.Width}x{target.Height})");
            shot.Complete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is reported through the request and the game carries on; other
            // exceptions leave Draw and end the run in Program.Main.
            shot.Complete(e.Message);
        }
        // So far the frame exists only in the target, so without this copy the window would miss
        // it. Opaque blending ignores the target's alpha, which was forced to 255 only in the
        // PNG's pixels.
        using var batch = new SpriteBatch(GraphicsDevice);
        GraphicsDevice.Clear(XnaColor.Black);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque);
        batch.Draw(target, Vector2.Zero, XnaColor.White);
        batch.End();
    }

    private static XnaColor ToXna(Color c) => new(c.R, c.G, c.B, c.A);

    protected override void UnloadContent()
    {
        // Null when the window closes before LoadContent created the renderer.
        _renderer?.Dispose();
        base.UnloadContent();
    }
}
