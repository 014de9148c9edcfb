using Kora.Engine.UI;
using Kora.Tests.Support;
using Kora_Utils;

namespace Kora.Tests.Core;

public class StartSequenceTests
{
    private static Text Status(TestGame game) => game.World.FindByName("txtStatus")!.GetComponent<Text>()!;

    [Fact]
    public void Start_screen_shows_starting_then_lets_go_then_fades_into_home()
    {
        using var game = new TestGame();
        UiSystem.Install(game.World);
        KoraBootstrap.Install(game.World, new KoraSettings { version = "9.9" });
        game.Step();
        Assert.Equal("Start", game.World.Scenes.ActiveSceneName);
        Assert.Equal("Preparant el joc...", Status(game).Value);

        game.Advance(0.95);
        Assert.Equal("Preparant el joc...", Status(game).Value);
        Assert.False(game.Log.Contains("AppManager cargado."));

        game.Advance(0.1);
        Assert.True(game.Log.Contains("AppManager cargado."));
        Assert.Equal("Comencem...", Status(game).Value);
        Assert.False(game.World.FindByName("downloadProgress", includeInactive: true)!.ActiveSelf);

        game.Advance(1.4);
        Assert.Equal("Start", game.World.Scenes.ActiveSceneName);
        game.RunUntil(() => game.World.Scenes.ActiveSceneName == SceneNames.Home, 40, "Home loaded");
        Assert.Equal("9.9", AppManager.Instance!.GetVersion());
        Assert.Equal("Start", SceneLoadManager.Instance!.GetBackSceneName());
        var order = game.Log.Messages.ToList();
        Assert.True(order.IndexOf("AppManager cargado.") < order.FindIndex(m => m.Contains("Escena cargada: Home")));
    }

    [Fact]
    public void Every_scene_of_the_game_is_registered_and_placeholders_lead_back()
    {
        using var game = new TestGame();
        UiSystem.Install(game.World);
        KoraBootstrap.Install(game.World, new KoraSettings());
        foreach (var name in SceneNames.All) Assert.True(game.World.Scenes.IsRegistered(name), name);
        game.RunUntil(() => game.World.Scenes.ActiveSceneName == SceneNames.Home, 400, "Home loaded");
        game.Advance(0.3);

        game.World.FindByName("GoCostume")!.GetComponent<Button>()!.onClick.Invoke();
        game.RunUntil(() => game.World.Scenes.ActiveSceneName == SceneNames.Costume, 120, "Costume loaded");
        game.Advance(0.3);
        game.World.FindByName("GoPlayerSelection")!.GetComponent<Button>()!.onClick.Invoke();
        game.RunUntil(() => game.World.Scenes.ActiveSceneName == SceneNames.PlayerSelection, 120, "players loaded");
        game.Advance(0.3);
        game.World.FindByName("Back")!.GetComponent<Button>()!.onClick.Invoke();
        game.RunUntil(() => game.World.Scenes.ActiveSceneName == SceneNames.Costume, 120, "back to costume");
        game.Advance(0.3);
        game.World.FindByName("Back")!.GetComponent<Button>()!.onClick.Invoke();
        game.RunUntil(() => game.World.Scenes.ActiveSceneName == SceneNames.Home, 120, "back home");
    }
}
