/*
 * Exercises shared buttons and popups, above all where a press, a release and a delayed action
 * overlap. The tests with a UiSystem submit pointer frames and step the game, so hit testing and
 * event dispatch take part; the others call the component handlers directly to fix an exact order
 * of calls. Time moves only when a test steps or advances the game, which lets it act in the
 * middle of a delay.
 */
using System.Numerics;
using Kora.Engine.Input;
using Kora.Engine.UI;
using Kora.Scenes;
using Kora.Tests.Support;
using Kora_UI;
using Kora_Utils;

namespace Kora.Tests.Core;

/// <summary>The shared widgets driven through the real input router.</summary>
public class CommonUiRoutingTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it, which the tests do with a using on
    /// the discarded name.
    /// </summary>
    private static (TestGame, UiSystem) Make()
    {
        var game = new TestGame();
        var ui = UiSystem.Install(game.World, 1920, 1080);
        return (game, ui);
    }

    /// <summary>
    /// Submits one pointer state and runs one frame so that it is processed. A tap needs two calls
    /// at the same point, first down and then up.
    /// </summary>
    private static void Press(TestGame game, UiSystem ui, Vector2 window, bool down)
    {
        ui.Submit(new InputFrame { PointerPosition = window, PointerDown = down });
        game.Step();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(97)] // inside the button, outside it once it has shrunk to 95 %
    public void A_shrink_on_press_button_clicks_wherever_inside_it_is_tapped(float offset)
    {
        var (game, ui) = Make();
        using var _ = game;
        var canvas = Kit.Canvas(game.World, "C");
        var clicks = 0;
        var button = Kit.Button(canvas, "B", "OK", new Vector2(200, 100), Theme.Teal, () => clicks++);
        game.Step();
        var centre = ui.Mapping.CanvasToWindow(button.RectTransform.CanvasCenter);
        // The button is 200 wide, so its edge lies 100 from the centre, and 95 once shrunk. At one
        // window unit per canvas unit, 97 falls between the two: the release must still count
        // although the smaller shape no longer covers the pointer.
        var at = centre + new Vector2(offset, 0);
        Press(game, ui, at, true);
        Assert.Equal(0.95f, button.RectTransform.LocalScale.X, 3);
        Press(game, ui, at, false);
        Assert.Equal(1, clicks);
        Assert.Equal(1f, button.RectTransform.LocalScale.X);
    }

    [Fact]
    public void A_press_that_slides_off_and_away_does_not_click()
    {
        var (game, ui) = Make();
        using var _ = game;
        var canvas = Kit.Canvas(game.World, "C");
        var clicks = 0;
        var button = Kit.Button(canvas, "B", "OK", new Vector2(200, 100), Theme.Teal, () => clicks++);
        game.Step();
        var centre = ui.Mapping.CanvasToWindow(button.RectTransform.CanvasCenter);
        Press(game, ui, centre, true);
        // The pointer moves while still held, to 400 from the centre and far beyond the half width
        // of 100, and is released there.
        Press(game, ui, centre + new Vector2(400, 0), true);
        Press(game, ui, centre + new Vector2(400, 0), false);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_message_shown_from_the_ok_handler_stays_up()
    {
        using var game = new TestGame();
        var root = game.World.CreateObject("Popup");
        var panel = game.World.CreateObject("panelMessages", root);
        var box = game.World.CreateObject("box", panel);
        box.AddComponent<UI_Effects>();
        var title = game.World.CreateObject("title", box).AddComponent<Text>();
        var popup = root.AddComponent(new MessagesController { txtTitle = title, box = box, panelMessages = panel });
        // The handler runs inside ClickOk and reopens the same popup, so the hide that follows an
        // OK must not close the newer message.
        popup.eventOnBtnOkClicked.AddListener(() => popup.ShowWithMessage("Segon", "", false));
        popup.ShowWithMessage("Primer", "", false);
        popup.ClickOk();
        // Two seconds is well past the half second or so that a popup takes to hide after OK, so a
        // leftover hide would have shown itself by now.
        game.Advance(2);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Segon", title.Value);
    }

    [Fact]
    public void Unblocking_a_two_state_button_while_it_is_held_never_makes_its_items_drift()
    {
        using var game = new TestGame();
        var go = game.World.CreateObject("btn");
        go.AddComponent<Image>();
        var item = game.World.CreateObject("label", go);
        var two = go.AddComponent(new UI_Button_Two_States { itemsToMove = new[] { item } });
        // The press arrives while blocked and moves nothing, so the release after unblocking has
        // nothing to undo. A press shifts items by (2, -2); undoing one that was not made would
        // leave (-2, 2) per round and (-6, 6) after three.
        for (var i = 0; i < 3; i++)
        {
            two.Blocked = true;
            two.OnButtonDown(null);
            two.Blocked = false;
            two.OnButtonUp(null);
        }
        Assert.Equal(Vector2.Zero, item.RectTransform.AnchoredPosition);
        Assert.Equal(UI_Button_Two_States.tStatus.UP, two.status);
    }

    [Fact]
    public void A_link_button_hidden_before_its_page_opened_works_again_when_shown()
    {
        using var game = new TestGame();
        var go = game.World.CreateObject("link");
        go.AddComponent<Button>();
        var link = go.AddComponent(new UI_Button_GoToUrl { url = "https://kora.example.org/" });
        link.OnClick();
        // Hidden before any time has passed, while the opening is still pending. That opening is
        // dropped, and the button must not stay locked by it: the click after showing it again
        // gives the single opened page.
        go.SetActive(false);
        game.Advance(0.5);
        go.SetActive(true);
        link.OnClick();
        game.Advance(0.5);
        Assert.Single(game.Urls.Opened);
    }
}

public class PopupBuilderTests
{
    [Fact]
    public void The_built_popup_answers_taps_on_its_buttons_and_closes_on_the_background_only_when_allowed()
    {
        using var game = new TestGame();
        var ui = UiSystem.Install(game.World, 1920, 1080);
        var canvas = Kit.Canvas(game.World, "C");
        var popup = PopupBuilder.MessagePopup(canvas);
        var spinner = PopupBuilder.Spinner(canvas);
        game.Step();
        var oks = 0;
        popup.eventOnBtnOkClicked.AddListener(() => oks++);

        // Takes a canvas point, converts it to window coordinates and sends down and up in
        // separate frames, as a real tap would arrive.
        void Tap(Vector2 canvasPoint)
        {
            var at = ui.Mapping.CanvasToWindow(canvasPoint);
            ui.Submit(new InputFrame { PointerPosition = at, PointerDown = true }); game.Step();
            ui.Submit(new InputFrame { PointerPosition = at, PointerDown = false }); game.Step();
        }

        popup.ShowWithMessageAndButtons("Atenció", "Vols eixir?", new[] { "SÍ", "NO" }, false);
        // Lets the grow-in animation finish, so the box and its buttons have their full size when
        // tapped.
        game.Advance(0.3);
        Tap(new Vector2(60, 60)); // the dimmed background
        game.Advance(1);
        // The last argument of the show call was false, so the background tap must leave the panel
        // open even after a second.
        Assert.True(popup.panelMessages!.ActiveSelf);
        Tap(game.World.FindByName("BtnOk")!.RectTransform.CanvasCenter);
        Assert.Equal(1, oks);
        game.Advance(1);
        Assert.False(popup.panelMessages.ActiveSelf);

        popup.ShowWithMessage("", "Hola", true);
        game.Advance(0.3);
        // The same tap now closes the popup, because it was shown with true.
        Tap(new Vector2(60, 60));
        game.Advance(1);
        Assert.False(popup.panelMessages.ActiveSelf);

        // Show and Hide must switch the panel at once: no frame is run between call and check.
        spinner.Show(SpinnerController.SpinnerMode.WHITE_SEMI_TRANSPARENT);
        Assert.True(spinner.imgPanel!.GameObject.ActiveSelf);
        spinner.Hide();
        Assert.False(spinner.imgPanel.GameObject.ActiveSelf);
    }
}
