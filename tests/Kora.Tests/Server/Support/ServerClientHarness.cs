using System.Diagnostics;
using Kora.Engine.Core;
using Kora.Engine.Platform;
using Kora.Tests.Support;
using Kora_Server;

namespace Kora.Tests.Server.Support;

/// <summary>
/// A game world with a <see cref="ServerManager"/> pointed at a given base URL. Requests are real HTTP on
/// background threads, so waiting steps frames until the callback arrives, bounded by wall-clock time.
/// </summary>
public sealed class ServerClientHarness : IDisposable
{
    public TestGame Game { get; }
    public ServerManager Server { get; }
    public GameObject Caller { get; }

    public ServerClientHarness(string baseUrl, int timeOut = 10, string projectId = "kora-valencia", bool developmentBuild = false, bool waitForStatus = true)
    {
        Game = new TestGame();
        if (developmentBuild)
        {
            var p = Platform.Current;
            Platform.Current = new PlatformServices
            {
                DataDirectory = p.DataDirectory, Preferences = p.Preferences, Random = p.Random,
                UrlOpener = p.UrlOpener, DeviceId = p.DeviceId, IsDevelopmentBuild = true,
            };
        }
        ServerManager.Configure(new ServerSettings { urlAPI = baseUrl, projectId = projectId, timeOut = timeOut });
        var go = Game.World.CreateObject("ServerManager");
        Server = go.AddComponent<ServerManager>();
        Caller = Game.World.CreateObject("Caller");
        Caller.AddComponent<CallerComponent>();
        if (waitForStatus) WaitFor(() => ServerManager.IsInitialized, "the status query");
    }

    /// <summary>Starts an operation on the caller object and waits for its one callback.</summary>
    public T Run<T>(Func<Action<T>, System.Collections.IEnumerator> operation, TimeSpan? limit = null) where T : class
    {
        T? result = null;
        var calls = 0;
        Caller.GetComponent<CallerComponent>()!.StartRoutine(operation(r =>
        {
            calls++;
            result = r;
        }));
        WaitFor(() => calls > 0, typeof(T).Name, limit);
        // A few more frames: a second call would show up here.
        Game.Step(3);
        Assert.Equal(1, calls);
        return result!;
    }

    public void WaitFor(Func<bool> condition, string what, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        var bound = limit ?? TimeSpan.FromSeconds(20);
        while (!condition())
        {
            if (clock.Elapsed > bound) throw new Xunit.Sdk.XunitException($"{what} did not finish within {bound}");
            Game.World.Step(1.0 / 60);
            // Nothing to run on the main thread yet: let the background request make progress.
            if (Game.World.MainThread.IsEmpty && Game.World.MainThread.PendingBackgroundWork > 0) Thread.Sleep(1);
        }
    }

    public void Dispose() => Game.Dispose();

    public sealed class CallerComponent : Component { }
}
