/*
 * Tests the shared widgets one by one by calling their handlers directly, without routing pointer
 * input. Each test builds the few objects a widget needs, sets its public fields, triggers it and
 * then advances the game clock to land before, at or after a delay. Results are read from
 * component state, the list of opened URLs or the active scene. The times used are therefore tied
 * to the durations of the widgets: changing a delay or animation length there can break a test
 * here.
 */
using System.Numerics;
using Kora.Engine;
using Kora.Engine.Core;
using Kora.Engine.Input;
using Kora.Engine.UI;
using Kora.Tests.Support;
using Kora_Language;
using Kora_UI;
using Kora_Utils;

namespace Kora.Tests.Core;

public class CommonUiTests
{
    /// <summary>
    /// Builds the popup by hand, with text, panels and box wired through its fields. The box
    /// carries the UI_Effects component, whose scale animation the tests observe.
    /// </summary>
    private static MessagesController Popup(TestGame game, out GameObject panel, out GameObject buttons, out Text title)
    {
        var root = game.World.CreateObject("Popup");
        panel = game.World.CreateObject("panelMessages", root);
        var box = game.World.CreateObject("box", panel);
        box.AddComponent<UI_Effects>();
        title = game.World.CreateObject("title", box).AddComponent<Text>();
        var desc = game.World.CreateObject("desc", box).AddComponent<Text>();
        buttons = game.World.CreateObject("buttons", box);
        var ok = game.World.CreateObject("ok", buttons).AddComponent<Text>();
        var cancel = game.World.CreateObject("cancel", buttons).AddComponent<Text>();
        // The panel starts hidden, so a test that finds it active knows that the show call did it.
        panel.SetActive(false);
        return root.AddComponent(new MessagesController
        {
            txtTitle = title, txtDescription = desc, txtBtnOk = ok, txtBtnCancel = cancel,
            box = box, panelButtons = buttons, panelMessages = panel,
        });
    }

    /// <summary>
    /// Missing labels are filled by position: none gives OK and NO, one replaces only OK, two
    /// replace both.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "OK", "NO")]
    [InlineData(new[] { "ACCEPTAR" }, "ACCEPTAR", "NO")]
    [InlineData(new[] { "SÍ", "NO, GRÀCIES" }, "SÍ", "NO, GRÀCIES")]
    public void Button_labels_fall_back_to_ok_and_no(string[] labels, string ok, string cancel)
    {
        using var game = new TestGame();
        var popup = Popup(game, out var panel, out var buttons, out _);
        popup.ShowWithMessageAndButtons("Títol", "Text", labels, false);
        Assert.Equal(ok, popup.txtBtnOk!.Value);
        Assert.Equal(cancel, popup.txtBtnCancel!.Value);
        Assert.True(panel.ActiveSelf);
        Assert.True(buttons.ActiveSelf);
    }

    [Fact]
    public void Popup_grows_in_hides_after_ok_and_raises_hide_once()
    {
        using var game = new TestGame();
        var popup = Popup(game, out var panel, out var buttons, out var title);
        var oks = 0; var hides = 0;
        popup.eventOnBtnOkClicked.AddListener(() => oks++);
        popup.eventOnHide.AddListener(() => hides++);
        popup.ShowWithMessage("", "Hola", false);
        Assert.False(title.GameObject.ActiveSelf); // empty title hides its line
        Assert.False(buttons.ActiveSelf);
        // The box starts at scale 0 in the same call that shows it, so no frame appears at full
        // size before the animation. It reaches 1 within 0.25 s.
        Assert.Equal(0f, popup.box!.RectTransform.LocalScale.X);
        game.Advance(0.25);
        Assert.Equal(1f, popup.box.RectTransform.LocalScale.X, 3);

        popup.ClickOk();
        // The OK event is raised during ClickOk itself, before any time passes; hiding comes
        // later.
        Assert.Equal(1, oks);
        // A wait of 0.2 s and a shrink of 0.3 s, plus 0.05 s of margin. By then the panel is off
        // and the hide event has been raised exactly once.
        game.Advance(0.2 + 0.3 + 0.05);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1, hides);
    }

    [Fact]
    public void Background_click_closes_only_when_allowed()
    {
        using var game = new TestGame();
        var popup = Popup(game, out var panel, out _, out _);
        popup.ShowWithMessage("A", "B", false);
        popup.ClickBackground();
        // A full second is longer than the hiding takes, so a panel that is still active was
        // really left open and is not just on its way out.
        game.Advance(1);
        Assert.True(panel.ActiveSelf);
        popup.ShowWithMessage("A", "B", true);
        popup.ClickBackground();
        game.Advance(1);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Spinner_keeps_its_first_mode_and_turns_clockwise()
    {
        using var game = new TestGame();
        var panel = game.World.CreateObject("panel");
        var img = panel.AddComponent<Image>();
        var spinnerImg = game.World.CreateObject("spin", panel).AddComponent<Image>();
        panel.SetActive(false);
        var spinner = game.World.CreateObject("spinner").AddComponent(new SpinnerController { imgPanel = img, imgSpinner = spinnerImg });
        spinner.Show(SpinnerController.SpinnerMode.WHITE_OPAQUE);
        // A second Show while the spinner is visible must not change its look: alpha stays at the
        // 1 of WHITE_OPAQUE.
        spinner.Show(SpinnerController.SpinnerMode.TRANSPARENT);
        Assert.Equal(1f, img.Color.A);
        game.Step(60);
        // Sixty frames turn the image by about -100 degrees; a negative angle is clockwise. The
        // range allows for rounding over the frames.
        Assert.InRange(spinnerImg.RectTransform.Rotation, -101f, -99f);
        spinner.Hide();
        Assert.False(panel.ActiveSelf);
        // Hide releases the first mode, so this Show applies its own and alpha becomes 0.6.
        spinner.Show(SpinnerController.SpinnerMode.WHITE_SEMI_TRANSPARENT);
        Assert.Equal(0.6f, img.Color.A, 3);
    }

    [Fact]
    public void Two_state_button_blocked_while_held_still_comes_back_up()
    {
        using var game = new TestGame();
        var go = game.World.CreateObject("btn");
        go.AddComponent<Image>();
        var item = game.World.CreateObject("label", go);
        item.RectTransform.AnchoredPosition = new Vector2(10, 10);
        var two = go.AddComponent(new UI_Button_Two_States { itemsToMove = new[] { item } });
        two.OnButtonDown(null);
        Assert.Equal(UI_Button_Two_States.tStatus.DOWN, two.status);
        // Pressing moves the item by (2, -2), from (10, 10) to (12, 8).
        Assert.Equal(new Vector2(12, 8), item.RectTransform.AnchoredPosition);
        // Blocking in mid-press must not swallow the release, or the item would stay at (12, 8)
        // and the button would stay down.
        two.Blocked = true;
        two.OnButtonUp(null);
        Assert.Equal(UI_Button_Two_States.tStatus.UP, two.status);
        Assert.Equal(new Vector2(10, 10), item.RectTransform.AnchoredPosition);
        two.OnButtonUp(null); // blocked and already up: nothing moves
        two.OnButtonDown(null);
        Assert.Equal(new Vector2(10, 10), item.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Link_button_opens_its_page_once_for_two_quick_taps()
    {
        using var game = new TestGame();
        var go = game.World.CreateObject("link");
        go.AddComponent<Button>();
        var link = go.AddComponent(new UI_Button_GoToUrl { url = "https://kora.example.org/ajuda" });
        link.OnClick();
        // The second tap comes 0.1 s after the first, while the page is still waiting to open, and
        // must be ignored. Once it has opened, the button accepts taps again, which brings the
        // total to 2.
        game.Advance(0.1);
        link.OnClick();
        game.Advance(0.5);
        Assert.Equal(new[] { "https://kora.example.org/ajuda" }, game.Urls.Opened);
        link.OnClick();
        game.Advance(0.5);
        Assert.Equal(2, game.Urls.Opened.Count);
    }

    /// <summary>
    /// Percent-encoding works on UTF-8 bytes, so é becomes %C3%A9, and a literal plus becomes %2B.
    /// Spaces must be %20: the plus sign of form encoding is not read as a space in a mailto link.
    /// </summary>
    [Theory]
    [InlineData("Ajuda amb Kora", "mailto:ajuda@kora.example.org?subject=Ajuda%20amb%20Kora")]
    [InlineData("1+1 és 2", "mailto:ajuda@kora.example.org?subject=1%2B1%20%C3%A9s%202")]
    public void Mail_subject_is_escaped_with_spaces_as_percent_20(string subject, string expected)
    {
        using var game = new TestGame();
        var mail = game.World.CreateObject("mail").AddComponent(new UI_Button_SendEmail { emailAddress = "ajuda@kora.example.org", emailSubject = subject });
        mail.OnClickSendEmail();
        game.Advance(0.35);
        Assert.Equal(new[] { expected }, game.Urls.Opened);
    }

    [Fact]
    public void Go_to_scene_button_blocks_itself_and_goes_after_its_delay()
    {
        using var game = new TestGame();
        game.World.Scenes.Register("Start", w =>
        {
            // The scene needs its own SceneLoadManager, since the button goes through it. It is
            // kept across loads so that it outlives the Start scene it is leaving.
            var m = w.CreateObject("slm");
            m.AddComponent<SceneLoadManager>();
            w.DontDestroyOnLoad(m);
            var b = w.CreateObject("go");
            b.AddComponent<Button>();
            b.AddComponent(new UI_OnClick_GoToScene { sceneName = "Home", delayBeforeGoToScene = 0.3f });
        });
        game.World.Scenes.Register("Home", w => w.CreateObject("home"));
        game.World.Scenes.Load("Start");
        game.Step();
        var goTo = game.World.FindByName("go")!.GetComponent<UI_OnClick_GoToScene>()!;
        var before = 0;
        goTo.OnBeforeSceneChanges = new Kora.Engine.Events.GameEvent();
        goTo.OnBeforeSceneChanges.AddListener(() => before++);
        goTo.onClickGoToScene();
        // The repeated click must do nothing, so the event before the change is raised once.
        goTo.onClickGoToScene();
        Assert.Equal(1, before);
        // At 0.25 s the delay of 0.3 s has not run out and Start is still active; at 0.45 s Home
        // must be loaded.
        game.Advance(0.25);
        Assert.Equal("Start", game.World.Scenes.ActiveSceneName);
        game.Advance(0.2);
        Assert.Equal("Home", game.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Swap_sprites_cycles_and_restarts_when_enabled_again()
    {
        using var game = new TestGame();
        var tex = new Kora.Engine.Hosting.HeadlessTexture(10, 10);
        var sprites = Enumerable.Range(0, 3).Select(i => Sprite.Create(tex, "s" + i)).ToList();
        var go = game.World.CreateObject("img");
        var img = go.AddComponent<Image>();
        go.AddComponent(new UI_Swap_Sprites { listSpritesToSwap = sprites, timeShowingEachSprite = 0.3f });
        Assert.Equal("s0", img.Sprite!.Name);
        // With three sprites at 0.3 s each, s1 shows at 0.3 s, s2 at 0.6 s and s0 again at 0.9 s.
        game.Advance(0.3); Assert.Equal("s1", img.Sprite!.Name);
        game.Advance(0.6); Assert.Equal("s0", img.Sprite!.Name);
        // Enabling again starts over at s0 with a full interval, so s1 is due 0.3 s later.
        go.SetActive(false); go.SetActive(true);
        Assert.Equal("s0", img.Sprite!.Name);
        game.Advance(0.3); Assert.Equal("s1", img.Sprite!.Name);
    }

    [Fact]
    public void Pulse_goes_back_and_forth_and_stops_at_rest_scale()
    {
        using var game = new TestGame();
        var fx = game.World.CreateObject("fx").AddComponent<UI_Effects>();
        // Half a second up to 1.2 and half a second back to 1. The last 0.25 s stops it on the way
        // up, between the two scales.
        fx.StartPulse(0.5f, 1.2f);
        game.Advance(0.5);
        Assert.Equal(1.2f, fx.RectTransform.LocalScale.X, 2);
        game.Advance(0.5);
        Assert.Equal(1f, fx.RectTransform.LocalScale.X, 2);
        game.Advance(0.25);
        fx.StopPulse();
        // StopPulse must set the rest scale immediately and exactly: no frame runs in between and
        // the comparison has no tolerance.
        Assert.Equal(Vector3.One, fx.RectTransform.LocalScale);
    }
}
