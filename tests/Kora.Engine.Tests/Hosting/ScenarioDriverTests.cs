/*
 * Runs the scenario driver and its scripts on a HeadlessHost, with no window. Menu builds a small
 * scene and puts a RecordingReceiver where the UI would take input, so a test can see exactly
 * which frames carried a press, text or a key. Driver calls such as Tap and Wait run the host's
 * frames themselves, while a ScriptRunner is hooked into the host and moves on as the test runs
 * frames. Failures surface as ScenarioException from the driver, and as a logged error line with
 * exit code 1 from a script.
 */
using System.Numerics;
using Kora.Engine.Core;
using Kora.Engine.Hosting;
using Kora.Engine.Hosting.Scenario;
using Kora.Engine.Input;
using Kora.Engine.Platform;
using Kora.Engine.Routines;

namespace Kora.Engine.Tests.Hosting;

/// <summary>Takes the place of the UI's router: keeps the canvas matched to the window and records what it was given.</summary>
internal sealed class RecordingReceiver : IInputReceiver
{
    private readonly World _world;
    public RecordingReceiver(World world) => _world = world;

    public List<(long Frame, Vector2? Pointer, bool Down, string Text, Key[] Keys)> Frames { get; } = new();

    /// <summary>
    /// The canvas has to follow the window's shape, because the driver turns canvas positions into
    /// window pixels.
    /// </summary>
    public void SetWindowSize(int width, int height) => _world.CanvasSize = CanvasMapping.For(width, height).CanvasSize;

    /// <summary>
    /// Input arrives before the world counts the frame, so the entry is numbered one ahead. Text
    /// and keys are turned into a string and an array here, so the entry does not depend on the
    /// frame's own storage later.
    /// </summary>
    public void Submit(InputFrame f) =>
        Frames.Add((_world.Time.Frame + 1, f.PointerPosition, f.PointerDown, f.Text.ToString(), f.KeysPressed.ToArray()));

    public IEnumerable<(Vector2? Pointer, bool Down)> Presses => Frames.Select(f => (f.Pointer, f.Down));
}

public class ScenarioDriverTests
{
    /// <summary>
    /// BtnPlay sits 300 right of and 200 below the centre, under two stretched parents, and Hidden
    /// is there to be refused. Tests that check every recorded frame clear input.Frames first, so
    /// that frames recorded while the scene loaded do not count.
    /// </summary>
    private static (HeadlessHost Host, RecordingReceiver Input) Menu(int width = 1280, int height = 720)
    {
        var host = new HeadlessHost(windowWidth: width, windowHeight: height);
        var input = new RecordingReceiver(host.World);
        host.InputReceiver = input;
        host.World.Scenes.Register("Menu", w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.RectTransform.Stretch();
            var panel = w.CreateObject("Panel", canvas);
            panel.RectTransform.Stretch();
            var btn = w.CreateObject("BtnPlay", panel);
            btn.RectTransform.AnchoredPosition = new Vector2(300, -200);
            btn.RectTransform.SizeDelta = new Vector2(200, 100);
            var hidden = w.CreateObject("Hidden", panel);
            hidden.SetActive(false);
        });
        host.Driver.LoadScene("Menu");
        return (host, input);
    }

    /// <summary>
    /// The canvas is 1920 wide with y pointing up, the window has y pointing down. At 1280×720 the
    /// button's centre (1260, 340) becomes x = 1260 · 2/3 = 840 and y = (1080 - 340) · 2/3 =
    /// 493.33. A 1000×1000 window gives a 1920×1920 canvas and scale 1000 / 1920, so x = 656.25 and
    /// y = (960 + 200) · 0.52083 = 604.17.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 840, 493.3333)]
    [InlineData(1920, 1080, 1260, 740)]
    [InlineData(1000, 1000, 656.25, 604.1667)] // square window: taller canvas, centred content
    public void Tap_presses_and_releases_at_the_objects_centre_in_window_pixels(int w, int h, float x, float y)
    {
        var (host, input) = Menu(w, h);
        input.Frames.Clear();

        host.Driver.Tap("BtnPlay");

        Assert.Equal(2, input.Frames.Count);
        Assert.True(input.Frames[0].Down);
        Assert.False(input.Frames[1].Down);
        // Press and release fall in neighbouring frames; in one and the same frame the receiver
        // would not see both states.
        Assert.Equal(input.Frames[0].Frame + 1, input.Frames[1].Frame);
        foreach (var f in input.Frames)
        {
            Assert.Equal(x, f.Pointer!.Value.X, 0.01f);
            Assert.Equal(y, f.Pointer!.Value.Y, 0.01f);
        }
    }

    [Fact]
    public void A_path_from_the_scene_root_finds_the_same_object_as_its_name()
    {
        var (host, input) = Menu();
        host.Driver.Tap("Canvas/Panel/BtnPlay");
        var byPath = input.Frames.TakeLast(2).ToArray();
        host.Driver.Tap("BtnPlay");
        Assert.Equal(byPath.Select(f => f.Pointer), input.Frames.TakeLast(2).Select(f => f.Pointer));
    }

    /// <summary>
    /// The three ways to fail: an unknown name, a path that breaks in the middle although its last
    /// name exists, and an object that exists but is inactive.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("Canvas/Missing/BtnPlay")]
    [InlineData("Hidden")]
    public void Tapping_a_missing_or_inactive_object_fails_with_its_path(string path)
    {
        var (host, input) = Menu();
        input.Frames.Clear();
        var e = Assert.Throws<ScenarioException>(() => host.Driver.Tap(path));
        Assert.Contains($"\"{path}\"", e.Message);
        Assert.Contains("\"Menu\"", e.Message);
        // The lookup fails before any input is sent, so a failed tap leaves no half-finished
        // press.
        Assert.Empty(input.Frames);
    }

    [Fact]
    public void Type_taps_the_field_then_sends_the_composed_text()
    {
        var (host, input) = Menu();
        input.Frames.Clear();

        host.Driver.Type("BtnPlay", "Mercè l·l");

        // Press, release, then a third frame that carries the whole text at once.
        Assert.Equal(new[] { true, false, false }, input.Frames.Select(f => f.Down));
        Assert.Equal(new[] { "", "", "Mercè l·l" }, input.Frames.Select(f => f.Text));
        host.RunFrames(1);
        Assert.Equal("", input.Frames.Last().Text);
    }

    [Fact]
    public void Key_sends_the_key_for_one_frame_and_unknown_keys_are_refused()
    {
        var (host, input) = Menu();
        // Given in lower case on purpose: key names match without regard to case.
        host.Driver.Key("enter");
        Assert.Equal(new[] { Key.Enter }, input.Frames.Last().Keys);
        host.RunFrames(1);
        Assert.Empty(input.Frames.Last().Keys);

        var e = Assert.Throws<ScenarioException>(() => host.Driver.Key("Hyper"));
        Assert.Contains("Escape", e.Message); // lists the keys it knows
    }

    [Fact]
    public void Wait_runs_whole_frames_of_the_manual_clock()
    {
        var (host, _) = Menu();
        var before = host.FrameCount;
        host.Driver.Wait(0.5);
        // The manual clock moves 1/60 s a frame, so 0.5 s is 30 frames.
        Assert.Equal(30, host.FrameCount - before);
    }

    /// <summary>
    /// Asks for the next scene 2 s after it starts, which gives WaitScene one limit that is too
    /// short and one that is long enough.
    /// </summary>
    private sealed class LoadLater : Component
    {
        protected override void Start() => StartRoutine(Later());
        private System.Collections.IEnumerator Later()
        {
            yield return Wait.Seconds(2);
            World.Scenes.Load("Next");
        }
    }

    [Fact]
    public void WaitScene_returns_once_the_scene_is_loaded_and_fails_clearly_on_timeout()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("First", w => w.CreateObject("Loader").AddComponent<LoadLater>());
        host.World.Scenes.Register("Next", w => w.CreateObject("Thing"));
        host.Driver.LoadScene("First");

        // Gives up at 1 s, half of the loader's delay. The host stays usable, and the second wait
        // carries on from the same clock.
        var e = Assert.Throws<ScenarioException>(() => host.Driver.WaitScene("Next", 1));
        Assert.Contains("\"Next\" was not loaded within 1 s (active scene: \"First\")", e.Message);

        host.Driver.WaitScene("Next", 5);
        Assert.Equal("Next", host.World.Scenes.ActiveSceneName);
        // The tenth of a second of slack is six frames, so WaitScene has to return soon after the
        // load rather than use up its 5 s.
        Assert.InRange(host.ElapsedSeconds, 2, 2.1);
    }

    [Fact]
    public void Loading_an_unknown_scene_fails()
    {
        var host = new HeadlessHost();
        var e = Assert.Throws<ScenarioException>(() => host.Driver.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void A_host_without_a_window_refuses_screenshots()
    {
        var host = new HeadlessHost();
        var e = Assert.Throws<ScenarioException>(() => host.Driver.Screenshot("shot.png"));
        Assert.Contains("no window", e.Message);
    }

    [Fact]
    public void RunUntil_stops_at_its_bound_with_a_clear_message()
    {
        var host = new HeadlessHost();
        var e = Assert.Throws<HostTimeoutException>(() => host.RunUntil(() => false, 90, "the door opening"));
        Assert.Contains("the door opening did not hold within 90 frames", e.Message);
        // The bound is exact: 90 frames run, with none extra after the last check.
        Assert.Equal(90, host.FrameCount);
    }

    [Fact]
    public void A_script_runs_frame_by_frame_and_quits_with_success()
    {
        var (host, input) = Menu();
        input.Frames.Clear();
        // The last command would fail if it ran, so a clean finish also proves that quit ends the
        // script.
        var runner = new ScriptRunner(host.Driver, ScriptParser.Parse("wait 0.1\ntap BtnPlay\nkey Escape\nquit\ntap Missing"));
        host.AddHook(runner);

        // Ends at quit; the frame limit keeps a stuck script from hanging the test.
        for (var i = 0; i < 100 && !host.QuitRequested; i++) host.RunFrame();

        Assert.True(runner.IsFinished);
        Assert.Null(runner.Failure);
        Assert.Equal(0, host.ExitCode);
        Assert.Equal(1, input.Frames.Count(f => f.Down));
        Assert.Contains(input.Frames, f => f.Keys.Contains(Key.Escape));
    }

    [Theory]
    [InlineData("tap Missing", "[Script] ERROR: line 1: tap: no active object \"Missing\"")]
    [InlineData("# wait for it\nwaitscene Never 0.5", "[Script] ERROR: line 2: waitscene: scene \"Never\" was not loaded within 0.5 s")]
    [InlineData("screenshot shot.png", "[Script] ERROR: line 1: screenshot: screenshot shot.png: this host has no window")]
    public void A_failing_script_line_is_one_error_line_and_a_non_zero_exit(string script, string line)
    {
        var log = new MemoryLogSink();
        // The log is shared by the whole process, so the sink is taken off in finally even when an
        // assertion fails.
        Log.AddSink(log);
        try
        {
            var (host, _) = Menu();
            var runner = new ScriptRunner(host.Driver, ScriptParser.Parse(script));
            host.AddHook(runner);
            for (var i = 0; i < 200 && !host.QuitRequested; i++) host.RunFrame();

            Assert.True(host.QuitRequested);
            Assert.Equal(1, host.ExitCode);
            Assert.Contains(log.Messages, m => m.StartsWith(line, StringComparison.Ordinal));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void The_script_log_does_not_show_typed_text()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var (host, input) = Menu();
            var runner = new ScriptRunner(host.Driver, ScriptParser.Parse("type BtnPlay s3cr3t-Pàss\nquit"));
            host.AddHook(runner);
            for (var i = 0; i < 20 && !host.QuitRequested; i++) host.RunFrame();

            // Proves that the text really reached the receiver; otherwise its absence from the log
            // would mean nothing.
            Assert.Contains(input.Frames, f => f.Text == "s3cr3t-Pàss");
            // The log gives the length in place of the text: six characters, a hyphen and four
            // more make 11.
            Assert.Contains(log.Messages, m => m.Contains("type BtnPlay (11 characters)"));
            Assert.DoesNotContain(log.Messages, m => m.Contains("s3cr3t"));
        }
        finally { Log.RemoveSink(log); }
    }
}

public class CoveredTapTests
{
    [Fact]
    public void Tapping_an_object_behind_a_popup_is_an_error_that_names_the_cover()
    {
        var host = new Kora.Engine.Hosting.HeadlessHost();
        var world = host.World;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent(new Kora.Engine.UI.Canvas());
        canvas.RectTransform.Stretch();
        var button = world.CreateObject("Button", canvas);
        button.AddComponent<Kora.Engine.UI.Image>();
        button.AddComponent<Kora.Engine.UI.Button>();
        // Created after Button under the same parent, so it lies in front, and stretched so that
        // it covers the button's centre. Its Image gives it something to be hit.
        var veil = world.CreateObject("Veil", canvas);
        veil.RectTransform.Stretch();
        veil.AddComponent<Kora.Engine.UI.Image>();
        // Lets the new objects go through their first frames before the tap is tried.
        host.RunFrames(2);

        var e = Assert.Throws<Kora.Engine.Hosting.Scenario.ScenarioException>(() => host.Driver.Tap("Button"));
        Assert.Contains("covered by \"Canvas/Veil\"", e.Message);
        veil.SetActive(false);
        // Tap throws when it cannot reach its target, so returning normally is the check that an
        // inactive cover no longer counts.
        host.Driver.Tap("Button");
    }
}
