using System.Net;
using System.Net.Sockets;
using Kora.Server.Hosting;

namespace Kora.Tests.Sync.Support;

/// <summary>
/// The reference web service in-process on a fixed free loopback port, so it can be stopped and started
/// again at the same address with the same data, as a real outage would look to the game.
/// </summary>
public sealed class RestartableService : IAsyncDisposable
{
    public const string School = "CEIP Sync";

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "kora-sync-service-" + Guid.NewGuid().ToString("N"));
    public int Port { get; } = FreePort();
    public string BaseUrl => $"http://127.0.0.1:{Port}/";
    public KoraServerHost? Host { get; private set; }
    public bool IsRunning => Host != null;

    public static async Task<RestartableService> StartAsync()
    {
        var s = new RestartableService();
        await s.StartAgainAsync();
        s.Host!.Students.AddSchool(School);
        return s;
    }

    public async Task StartAgainAsync()
    {
        if (Host != null) return;
        Host = await KoraServerApp.StartAsync($"http://127.0.0.1:{Port}", DataDir);
    }

    public async Task StopAsync()
    {
        if (Host == null) return;
        await Host.StopAsync();
        Host = null;
    }

    public KoraServerHost Running => Host ?? throw new InvalidOperationException("the service is stopped");

    /// <summary>A school student made with the admin API; returns the new code.</summary>
    public string AddStudent(string name = "Ana", string surname = "Puig") => Running.Students.AddSchoolStudent(School, name, surname)!;

    /// <summary>The student's last-update date as the service keeps it.</summary>
    public string LastUpdateOf(string code) => Running.Students.Find(code)!.LastUpdate;

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
