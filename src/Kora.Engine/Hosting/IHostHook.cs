namespace Kora.Engine.Hosting;

/// <summary>Runs at the start of every frame, before input is polled (the script runner, the frame bench).</summary>
public interface IHostHook
{
    void BeforeFrame(GameHost host);
}
