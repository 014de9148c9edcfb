/*
 * Checks the application-wide manager in a headless game: its defaults, its life across scene
 * loads, its refusal of a second instance, the stored area and the log line on resume. Each test
 * creates its own TestGame and adds the manager to an object in that world, directly or through a
 * registered scene. Results are read from the singleton, the change event, the preferences file or
 * the game log.
 */
using Kora.Engine.Platform;
using Kora.Tests.Support;
using Kora_Utils;

namespace Kora.Tests.Core;

public class AppManagerTests
{
    [Fact]
    public void Starts_with_defaults_survives_scene_loads_and_raises_the_year_event_on_every_set()
    {
        using var game = new TestGame();
        game.World.Scenes.Register("A", w => w.CreateObject("app").AddComponent<AppManager>());
        // Scene B creates nothing, so an instance found after loading it can only be the one from
        // scene A.
        game.World.Scenes.Register("B", _ => { });
        game.World.Scenes.Load("A");
        game.Step();
        var app = AppManager.Instance!;
        Assert.True(AppManager.IsInitialized);
        Assert.Equal(Curso.Primero, app.Curso);
        Assert.Equal(AppMode.Standard, app.Mode);
        Assert.Equal(AppConnectionType.NO_CONNECTION, app.ConnectionType);

        var seen = new List<Curso>();
        app.eventCursoChanged.AddListener(seen.Add);
        // Primero is already the current value, yet the listener must hear it: the event follows
        // the assignment, not a change of value. Hence two entries in seen.
        app.Curso = Curso.Primero;
        app.Curso = Curso.Tercero;
        Assert.Equal(new[] { Curso.Primero, Curso.Tercero }, seen);

        game.World.Scenes.Load("B");
        game.Step();
        Assert.Same(app, AppManager.Instance);
        Assert.False(app.IsDestroyed);
    }

    [Fact]
    public void A_second_app_manager_is_refused_logged_and_destroyed()
    {
        using var game = new TestGame();
        var first = game.World.CreateObject("app1").AddComponent<AppManager>();
        var second = game.World.CreateObject("app2").AddComponent<AppManager>();
        // One frame passes before the checks; by then the second object must be gone and the first
        // still be the instance.
        game.Step();
        Assert.Same(first, AppManager.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Equal(1, game.Log.Count("[Singleton] Se ha intentado crear una segunda instancia de un singleton."));
    }

    [Fact]
    public void Area_lives_in_the_preferences_and_defaults_to_spelling()
    {
        using var game = new TestGame();
        var app = game.World.CreateObject("app").AddComponent<AppManager>();
        Assert.Equal(Area.ORTOGRAFIA, app.GetArea());
        app.SetArea(Area.GRAMATICA);
        // A separate FilePreferences reads the file again, so the value must have reached the disk
        // during SetArea, with no explicit save. It is stored as the enum's integer under the key
        // "area".
        var reread = new FilePreferences(Path.Combine(game.DataDirectory, "preferences.json"));
        Assert.Equal((int)Area.GRAMATICA, reread.GetInt("area", 0));
    }

    [Fact]
    public void Coming_back_from_the_background_is_logged()
    {
        using var game = new TestGame();
        game.World.CreateObject("app").AddComponent<AppManager>();
        // Going into the background must log nothing; only the later call with false, the return,
        // writes the line.
        game.World.RaiseApplicationPause(true);
        Assert.False(game.Log.Contains("Aplicacion volviendo de background..."));
        game.World.RaiseApplicationPause(false);
        Assert.True(game.Log.Contains("Aplicacion volviendo de background..."));
    }
}
