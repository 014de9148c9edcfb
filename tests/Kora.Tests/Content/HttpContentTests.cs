/*
 * Starts the content service in-process on a loopback port and talks to it over HTTP. One test
 * runs a whole game against it until the home scene is active, then checks the log and the cache
 * folder; the other requests single paths and compares status codes. Both serve the shipped pack
 * from the repository.
 */
using System.Net;
using Kora.Engine.UI;
using Kora.Server.Hosting;
using Kora.Tests.Support;
using Kora_Utils;

namespace Kora.Tests.Content;

/// <summary>The game downloading its content from the reference web service over real HTTP.</summary>
public class HttpContentTests : IDisposable
{
    private readonly string _serviceData = Path.Combine(Path.GetTempPath(), "kora-http-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so that case passes quietly too.
        try { Directory.Delete(_serviceData, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string Pack => Path.Combine(ShippedPackLocator.FindRepoRoot(), "content", "pack");

    [Fact]
    public async Task A_fresh_install_downloads_the_start_group_from_the_service_and_reaches_home()
    {
        // Port 0 lets the system pick a free port, so later addresses must come from
        // service.BaseAddress. Declared before the game, the service is disposed after it.
        await using var service = await KoraServerApp.StartAsync("http://127.0.0.1:0", _serviceData, new KoraServerOptions { ContentDirectory = Pack });
        using var game = new TestGame();
        UiSystem.Install(game.World);
        KoraBootstrap.Install(game.World, new KoraSettings
        {
            DataDirectory = game.DataDirectory,
            ContentPackDirectory = Pack,
            contentSource = service.BaseAddress + "content/",
            urlAPI = service.BaseAddress.ToString(),
        });

        game.RunUntil(() => game.World.Scenes.ActiveSceneName == SceneNames.Home, 60 * 60, "Home after the download");

        // The settings also name the local pack folder, so reaching home does not prove a
        // download; the service address in the log and the pictures in the cache do.
        Assert.Contains(game.Log.Messages, m => m.Contains("[AssetCatalog] catalogue with") && m.Contains(service.BaseAddress.ToString()));
        var cached = Directory.EnumerateFiles(Path.Combine(game.DataDirectory, "content"), "*.png", SearchOption.AllDirectories).Count();
        Assert.True(cached > 50, $"only {cached} pictures arrived");
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == Kora.Engine.Platform.LogLevel.Error && l.Message.Contains("AssetCatalog"));
    }

    [Theory]
    [InlineData("content/catalog.json", HttpStatusCode.OK)]
    [InlineData("content/../Kora.Server.dll", HttpStatusCode.NotFound)]
    [InlineData("content/%2e%2e/kora-server.dll", HttpStatusCode.NotFound)]
    [InlineData("content/", HttpStatusCode.NotFound)]
    public async Task The_service_serves_pack_files_and_nothing_outside_the_pack(string path, HttpStatusCode expected)
    {
        await using var service = await KoraServerApp.StartAsync("http://127.0.0.1:0", _serviceData, new KoraServerOptions { ContentDirectory = Pack });
        using var http = new HttpClient();
        var reply = await http.GetAsync(service.BaseAddress + path);
        Assert.Equal(expected, reply.StatusCode);
    }
}
