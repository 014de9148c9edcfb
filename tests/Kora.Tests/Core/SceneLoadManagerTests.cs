/*
 * Checks the timing and history of scene changes made through SceneLoadManager. Make registers
 * four small scenes and loads Start, whose builder creates the manager and its overlay and keeps
 * them across loads. The tests then request changes and advance the clock, reading the overlay's
 * opacity, the active scene and the remembered back scene. A change runs as delay, cover, load,
 * uncover, and the fades take about 0.2 s each, which the chosen times rely on.
 */
using Kora.Engine.Core;
using Kora.Engine.Tweens;
using Kora.Tests.Support;
using Kora_Utils;

namespace Kora.Tests.Core;

public class SceneLoadManagerTests
{
    /// <summary>
    /// Minimal overlay: it only stores the opacity that the manager's fade writes, so a test can
    /// read it at any moment.
    /// </summary>
    private sealed class Overlay : Component, IHasOpacity
    {
        public float Opacity { get; set; }
    }

    private sealed class Flow
    {
        public required SceneLoadManager Manager;
        public required Overlay Overlay;
    }

    private static Flow Make(TestGame game)
    {
        // Filled by the scene builder when Start is loaded, which is why the load and one step
        // must come before the return.
        Flow? flow = null;
        void Survivor(World w)
        {
            var root = w.CreateObject("SceneLoadManager");
            var overlayGo = w.CreateObject("Fade", root);
            var overlay = overlayGo.AddComponent<Overlay>();
            var m = root.AddComponent(new SceneLoadManager { _canvasGroup = overlay, overlayObject = overlayGo });
            w.DontDestroyOnLoad(root);
            flow = new Flow { Manager = m, Overlay = overlay };
        }
        game.World.Scenes.Register("Start", Survivor);
        foreach (var n in new[] { "Home", "Costume", "PlayerSelection" })
            game.World.Scenes.Register(n, w => w.CreateObject(n + "Root"));
        game.World.Scenes.Load("Start");
        game.Step();
        return flow!;
    }

    [Fact]
    public void First_scene_is_uncovered_by_a_fade_out()
    {
        using var game = new TestGame();
        var f = Make(game);
        Assert.True(f.Overlay.GameObject.ActiveSelf);
        // Halfway through the fade the opacity is near 0.5; by 0.25 s it is 0 and the overlay
        // object is switched off.
        game.Advance(0.1);
        Assert.InRange(f.Overlay.Opacity, 0.4f, 0.6f);
        game.Advance(0.15);
        Assert.Equal(0f, f.Overlay.Opacity);
        Assert.False(f.Overlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void Delayed_change_keeps_the_screen_for_the_delay_then_covers_loads_and_uncovers()
    {
        using var game = new TestGame();
        var f = Make(game);
        // Lets the opening fade finish, so that the opacity seen from here on belongs to the
        // requested change.
        game.Advance(0.5);
        f.Manager.GoToScene("Home", 0.5f, "", true);
        // The overlay is active from the start of the delay but stays fully clear until the delay
        // has ended.
        Assert.True(f.Overlay.GameObject.ActiveSelf);
        Assert.Equal(0f, f.Overlay.Opacity);
        game.Advance(0.45);
        Assert.Equal(0f, f.Overlay.Opacity);
        Assert.Equal("Start", game.World.Scenes.ActiveSceneName);
        game.Advance(0.05 + 0.1);
        Assert.InRange(f.Overlay.Opacity, 0.35f, 0.65f);
        // Now 0.22 s past the delay: the cover is complete, Home is loaded and the uncovering has
        // just begun, so opacity is a little below 1.
        game.Advance(0.12);
        Assert.Equal("Home", game.World.Scenes.ActiveSceneName);
        Assert.InRange(f.Overlay.Opacity, 0.8f, 1f);
        game.Advance(0.25);
        Assert.False(f.Overlay.GameObject.ActiveSelf);
        Assert.Equal("Start", f.Manager.GetBackSceneName());
    }

    [Fact]
    public void Going_back_twice_alternates_between_two_scenes()
    {
        using var game = new TestGame();
        var f = Make(game);
        f.Manager.GoToScene("Home", 0, "", true);
        game.Advance(1);
        f.Manager.GoToScene("Costume", 0, "", true);
        game.Advance(1);
        Assert.Equal("Home", f.Manager.GetBackSceneName());
        // Going back records the scene being left as the new back scene. From Costume it leads to
        // Home and remembers Costume; the second call leads to Costume and remembers Home again.
        f.Manager.GoToBackScene(0);
        game.Advance(1);
        Assert.Equal("Home", game.World.Scenes.ActiveSceneName);
        f.Manager.GoToBackScene(0);
        game.Advance(1);
        Assert.Equal("Costume", game.World.Scenes.ActiveSceneName);
        Assert.Equal("Home", f.Manager.GetBackSceneName());
    }

    [Fact]
    public void Costume_and_player_screens_keep_the_back_scene_when_not_overriding()
    {
        using var game = new TestGame();
        var f = Make(game);
        f.Manager.GoToScene("Home", 0, "", true); game.Advance(1);
        f.Manager.GoToScene("Costume", 0.2f, "", true); game.Advance(1);
        // The last argument decides whether the scene being left becomes the back scene. With
        // false here and on the next call, Home survives the detour; with true, going back from
        // Costume would lead to PlayerSelection.
        f.Manager.GoToScene("PlayerSelection", 0.3f, "", false); game.Advance(1);
        f.Manager.GoToScene("Costume", 0.3f, "", false); game.Advance(1);
        f.Manager.GoToBackScene(0.3f); game.Advance(1);
        Assert.Equal("Home", game.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_the_current_scene_stays_uncovered()
    {
        using var game = new TestGame();
        var f = Make(game);
        f.Manager.GoToScene("Home", 0, "", true); game.Advance(1);
        // The request asks to override the back scene, but as the load fails the old value, Start,
        // must stay. The overlay must also end up hidden, or the player would be left behind a
        // covered screen.
        f.Manager.GoToScene("Nowhere", 0, "", true);
        game.Advance(1);
        Assert.Equal("Home", game.World.Scenes.ActiveSceneName);
        Assert.False(f.Overlay.GameObject.ActiveSelf);
        Assert.Equal("Start", f.Manager.GetBackSceneName());
        Assert.True(game.Log.Contains("[SceneLoadManager] ERROR: No existe la escena: Nowhere"));
    }
}
