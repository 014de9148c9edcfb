/*
 * Runs the game's start up to the Home scene and checks the status texts, the download bar, the
 * log order and the way back between scenes. Each test installs the UI system, then KoraBootstrap,
 * and steps the world until a status or scene appears. The download lands in the game's data
 * directory, so a later start that shares it skips the download. The managers are static
 * singletons, which is why two starts in one test need a reset between them.
 */
using Kora.Engine.Core;
using Kora.Engine.UI;
using Kora.Tests.Content;
using Kora.Tests.Support;
using Kora_Utils;

namespace Kora.Tests.Core;

public class StartSequenceTests
{
    private static Text Status(TestGame game) => game.World.FindByName("txtStatus")!.GetComponent<Text>()!;

    private static KoraSettings Settings(TestGame game) => new()
    {
        version = "9.9",
        DataDirectory = game.DataDirectory,
        ContentPackDirectory = Path.Combine(ShippedPackLocator.FindRepoRoot(), "content", "pack"),
    };

    /// <summary>Runs one start in its own world, sharing the data directory: a second run finds the download done.</summary>
    private static void StartOnceToHome(TestGame game, World world, KoraSettings settings)
    {
        UiSystem.Install(world);
        KoraBootstrap.Install(world, settings);
        TestGame.RunUntil(world, () => world.Scenes.ActiveSceneName == SceneNames.Home, 60 * 60, "first start reaching Home");
        // Managers are reached through static Instance properties, so the ones from this world
        // must go before another world starts.
        SingletonRegistry.ResetAll();
    }

    [Fact]
    public void First_start_downloads_the_start_group_with_the_bar_filling_to_the_end()
    {
        using var game = new TestGame();
        UiSystem.Install(game.World);
        KoraBootstrap.Install(game.World, Settings(game));
        // Passes the opening hold, which ends between 0.95 and about 1.05 seconds, as the next
        // test measures.
        game.Advance(1.1);
        // The download depends on background work, so the wait is for a status text and not for a
        // fixed stretch of game time.
        game.StepWhileBackgroundRuns(() => Status(game).Value == "Descarregant...", what: "download status");
        var bar = game.World.FindByName("downloadProgress")!;
        Assert.True(bar.ActiveSelf);
        game.RunUntil(() => Status(game).Value == "Comencem...", 60 * 60, "download finished");
        // Read while the Start scene is still active, because the bar is looked up by name in the
        // loaded scene.
        Assert.Equal(1f, game.World.FindByName("imgLoadProgress")!.GetComponent<Image>()!.FillAmount);
        game.RunUntil(() => game.World.Scenes.ActiveSceneName == SceneNames.Home, 200, "Home loaded");
        Assert.True(Directory.EnumerateFiles(Path.Combine(game.DataDirectory, "content"), "*", SearchOption.AllDirectories).Any());
    }

    [Fact]
    public void Start_screen_shows_starting_then_lets_go_then_fades_into_home()
    {
        using var game = new TestGame();
        var settings = Settings(game);
        StartOnceToHome(game, new World(), settings); // the start group is now on the device
        game.Log.Clear();

        UiSystem.Install(game.World);
        KoraBootstrap.Install(game.World, settings);
        game.Step();
        Assert.Equal("Start", game.World.Scenes.ActiveSceneName);
        Assert.Equal("Preparant el joc...", Status(game).Value);

        // Together with the step above this stops just short of one second; the 0.1 that follows
        // crosses it, and the log line marks the change.
        game.Advance(0.95);
        Assert.Equal("Preparant el joc...", Status(game).Value);
        Assert.False(game.Log.Contains("AppManager cargado."));

        game.Advance(0.1);
        Assert.True(game.Log.Contains("AppManager cargado."));
        game.RunUntil(() => Status(game).Value == "Comencem...", 30, "the start group found on the device");
        // The search includes inactive objects because the bar is expected to exist but stay
        // hidden when nothing is downloaded.
        Assert.False(game.World.FindByName("downloadProgress", includeInactive: true)!.ActiveSelf);

        // The last status stays up for at least 1.4 seconds before Home replaces the Start scene.
        game.Advance(1.4);
        Assert.Equal("Start", game.World.Scenes.ActiveSceneName);
        game.RunUntil(() => game.World.Scenes.ActiveSceneName == SceneNames.Home, 40, "Home loaded");
        Assert.Equal("9.9", AppManager.Instance!.GetVersion());
        Assert.Equal("Start", SceneLoadManager.Instance!.GetBackSceneName());
        var order = game.Log.Messages.ToList();
        // If the Home line were missing, FindIndex would give -1 and the comparison would fail.
        Assert.True(order.IndexOf("AppManager cargado.") < order.FindIndex(m => m.Contains("Escena cargada: Home")));
    }

    [Fact]
    public void Every_scene_of_the_game_is_registered_and_placeholders_lead_back()
    {
        using var game = new TestGame();
        UiSystem.Install(game.World);
        KoraBootstrap.Install(game.World, Settings(game));
        foreach (var name in SceneNames.All) Assert.True(game.World.Scenes.IsRegistered(name), name);
        game.RunUntil(() => game.World.Scenes.ActiveSceneName == SceneNames.Home, 60 * 60, "Home loaded");
        game.Advance(0.3);

        game.World.FindByName("GoCostume")!.GetComponent<Button>()!.onClick.Invoke();
        game.RunUntil(() => game.World.Scenes.ActiveSceneName == SceneNames.Costume, 120, "Costume loaded");
        game.Advance(0.3);
        game.World.FindByName("GoPlayerSelection")!.GetComponent<Button>()!.onClick.Invoke();
        game.RunUntil(() => game.World.Scenes.ActiveSceneName == SceneNames.PlayerSelection, 120, "players loaded");
        game.Advance(0.3);
        // Two steps forward are undone in reverse. The second Back leaves Costume for Home,
        // although PlayerSelection was the scene shown just before it, so going back must not
        // simply swap the last two scenes.
        game.World.FindByName("Back")!.GetComponent<Button>()!.onClick.Invoke();
        game.RunUntil(() => game.World.Scenes.ActiveSceneName == SceneNames.Costume, 120, "back to costume");
        game.Advance(0.3);
        game.World.FindByName("Back")!.GetComponent<Button>()!.onClick.Invoke();
        game.RunUntil(() => game.World.Scenes.ActiveSceneName == SceneNames.Home, 120, "back home");
    }
}
