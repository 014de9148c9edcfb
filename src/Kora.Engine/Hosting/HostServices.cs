using Kora.Engine.Audio;
using Kora.Engine.Core;
using Kora.Engine.Rendering;

namespace Kora.Engine.Hosting;

/// <summary>
/// The backend seams, reachable from anything that holds the world (<c>world.GetSystem&lt;HostServices&gt;()</c>):
/// texture and font loading, the sound device and the window size.
/// </summary>
public sealed class HostServices : IWorldSystem
{
    private readonly GameHost _host;

    internal HostServices(GameHost host) => _host = host;

    public IGraphicsFactory Graphics => _host.Graphics;
    public IAudioDevice Audio => _host.Audio;
    public int WindowWidth => _host.WindowWidth;
    public int WindowHeight => _host.WindowHeight;
    public GameHost Host => _host;
}
