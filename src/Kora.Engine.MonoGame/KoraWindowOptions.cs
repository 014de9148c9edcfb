using Kora.Engine.Audio;
using Kora.Engine.Hosting;

namespace Kora.Engine.MonoGame;

/// <summary>How the window is opened and what runs once the graphics device exists.</summary>
public sealed class KoraWindowOptions
{
    public string Title { get; init; } = "Kora";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Off for the frame bench, so frames are not paced by the display.</summary>
    public bool VSync { get; init; } = true;
    /// <summary>Sleeps between frames while the window has no focus (off for the frame bench).</summary>
    public bool ThrottleWhenInactive { get; init; } = true;
    public Color ClearColor { get; init; } = Color.Black;
    /// <summary>Creates the sound device; called once the window exists. Default: no sound.</summary>
    public Func<IAudioDevice>? CreateAudio { get; init; }
    /// <summary>Called once the host exists (fonts and textures can be loaded from here on), before the first frame.</summary>
    public Action<GameHost>? OnReady { get; init; }
}
