/*
 * Builds a small form in a HeadlessHost and operates it through Host.Driver, which finds widgets
 * by name or path. The scene's callbacks write to counters and a field on Screen, and the tests
 * read those after each driver call. The last test instead steps frames by hand and reads the
 * host's recording, which is there because Screen asks for recordDrawing.
 */
using System.Numerics;
using Kora.Engine.Hosting;
using Kora.Engine.Hosting.Scenario;
using Kora.Engine.UI;

namespace Kora.Engine.Tests.Hosting;

/// <summary>The driver through the real UI router: taps hit widgets where they are drawn.</summary>
public class UiScenarioTests
{
    /// <summary>
    /// Field stays null until the scene builder has run. The scene must be registered before the
    /// constructor loads it by name.
    /// </summary>
    private sealed class Screen
    {
        public readonly HeadlessHost Host;
        public int Plays, Behind;
        public InputField Field = null!;

        public Screen(int width, int height)
        {
            Host = new HeadlessHost(windowWidth: width, windowHeight: height, recordDrawing: true);
            Host.World.Scenes.Register("Form", w =>
            {
                var canvas = Ui.Canvas(w, "Canvas");
                // The buttons hang from opposite corners, so where they land in the window depends
                // on its shape as well as its scale.
                Ui.Anchor(Ui.Button(canvas.GameObject, "BtnBehind", "Behind", () => Behind++).GameObject,
                    Ui.BottomLeft, new Vector2(200, 150), new Vector2(300, 100));
                Ui.Anchor(Ui.Button(canvas.GameObject, "BtnPlay", "Jugar", () => Plays++).GameObject,
                    Ui.TopRight, new Vector2(-250, -120), new Vector2(300, 100));
                Field = Ui.InputField(canvas.GameObject, "InputName", "Nom");
            });
            Host.Driver.LoadScene("Form");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1000)]  // portrait window: the canvas grows taller, corners move
    public void Tapping_a_button_clicks_it_and_only_it(int width, int height)
    {
        var s = new Screen(width, height);
        s.Host.Driver.Tap("Canvas/BtnPlay");
        // The pair is (Plays, Behind), so each check also shows that the other button got nothing.
        Assert.Equal((1, 0), (s.Plays, s.Behind));
        s.Host.Driver.Tap("BtnBehind");
        Assert.Equal((1, 1), (s.Plays, s.Behind));
    }

    [Fact]
    public void Typing_focuses_the_field_and_enters_accented_text()
    {
        var s = new Screen(1280, 720);
        s.Host.Driver.Type("InputName", "Mercè");
        Assert.True(s.Field.IsFocused);
        Assert.Equal("Mercè", s.Field.Text);

        s.Host.Driver.Key("Backspace");
        Assert.Equal("Merc", s.Field.Text);
    }

    [Fact]
    public void Typing_into_something_that_takes_no_focus_fails_and_types_nothing()
    {
        var s = new Screen(1280, 720);
        var e = Assert.Throws<ScenarioException>(() => s.Host.Driver.Type("BtnPlay", "hola"));
        Assert.Contains("tapping \"BtnPlay\" did not give it the focus (focused: nothing)", e.Message);

        // This time a field already holds the focus when the failing Type comes. Had the driver
        // sent its text despite the failed focus change, "hola" could have ended up in InputName.
        s.Host.Driver.Type("InputName", "Mercè");
        Assert.Throws<ScenarioException>(() => s.Host.Driver.Type("BtnBehind", "hola"));
        Assert.Equal("Mercè", s.Field.Text);
    }

    [Fact]
    public void The_recorded_frame_holds_what_the_scene_draws()
    {
        var s = new Screen(1280, 720);
        s.Host.RunFrames(1);
        Assert.Contains(s.Host.Recording!.Texts, t => t.Text.Contains("Jugar"));
        // A second frame is needed to show the clearing: if recordings piled up, two texts would
        // match and Assert.Single would fail.
        s.Host.RunFrames(1);
        Assert.Single(s.Host.Recording!.Texts, t => t.Text.Contains("Jugar")); // cleared every frame
    }
}
