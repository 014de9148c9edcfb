/*
 * Compares the server's built-in project and address with the desktop game's appsettings.json.
 * GameSettings reads that file from the source tree, so a change on either side alone makes a test
 * fail.
 */
using System.Text.Json;
using Kora.Server.Hosting;

namespace Kora.Server.Tests;

/// <summary>The service's defaults must match what the shipped game sends, or a fresh install never syncs.</summary>
public sealed class GameSettingsAgreementTests
{
    private static JsonElement GameSettings()
    {
        var root = Environment.GetEnvironmentVariable("KORA_REPO_ROOT");
        // Without KORA_REPO_ROOT the search climbs from the test binaries to the first directory
        // holding Kora.slnx, and fails with a message at the disk's root.
        if (string.IsNullOrEmpty(root))
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kora.slnx"))) dir = dir.Parent;
            Assert.True(dir is not null, "repository root (Kora.slnx) not found above " + AppContext.BaseDirectory);
            root = dir!.FullName;
        }
        var file = Path.Combine(root, "src", "Kora.Desktop", "appsettings.json");
        // Clone detaches the element from its JsonDocument.
        return JsonDocument.Parse(File.ReadAllText(file)).RootElement.Clone();
    }

    [Fact]
    public void The_default_project_is_the_one_the_game_sends()
    {
        var projectId = GameSettings().GetProperty("projectId").GetString();
        // Assert.Single also demands that there is exactly one default project.
        Assert.Equal(projectId, Assert.Single(new KoraServerOptions().ProjectIds));
    }

    [Fact]
    public void The_default_address_is_the_one_the_game_calls()
    {
        var url = GameSettings().GetProperty("urlAPI").GetString()!;
        // Comparing as Uri ignores a trailing slash after the host.
        Assert.Equal(new Uri(KoraServerApp.DefaultUrls), new Uri(url));
    }
}
