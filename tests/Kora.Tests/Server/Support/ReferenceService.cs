/*
 * Wraps a KoraServerHost for the tests. Instances come from StartAsync, which sets Host and adds
 * the school that AddStudent relies on; DisposeAsync stops the host and removes its data.
 */
using Kora.Server.Hosting;

namespace Kora.Tests.Server.Support;

/// <summary>The reference web service, in-process on a free loopback port with a temporary data directory.</summary>
public sealed class ReferenceService : IAsyncDisposable
{
    public const string School = "CEIP Test";
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "kora-ref-service-" + Guid.NewGuid().ToString("N"));
    public KoraServerHost Host { get; private set; } = null!;
    public string BaseUrl => Host.BaseAddress.ToString();

    public static async Task<ReferenceService> StartAsync()
    {
        var s = new ReferenceService();
        // Port 0 lets the system pick a free port, so BaseUrl has to read the real address back
        // from the host.
        s.Host = await KoraServerApp.StartAsync("http://127.0.0.1:0", s.DataDir);
        s.Host.Students.AddSchool(School);
        return s;
    }

    public string AddStudent(string name = "Ana", string surname = "Puig") => Host.Students.AddSchoolStudent(School, name, surname)!;

    public async ValueTask DisposeAsync()
    {
        await Host.StopAsync();
        // Comes after the stop, so the host is no longer running on these files. An IOException
        // only leaves a temporary directory behind and must not fail the test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
