using System.Collections;
using System.Numerics;
using Kora.Engine.Core;
using Kora.Engine.Input;

namespace Kora.Engine.Hosting.Scenario;

/// <summary>
/// Drives a host the way a person would: taps and typing go through the real input router as
/// synthetic input frames. Each step comes in two forms: an iterator that yields once per frame
/// (for hosts whose loop belongs to a window, see <see cref="ScriptRunner"/>) and a blocking call
/// that runs the host's frames itself (headless tests).
/// </summary>
public sealed class ScenarioDriver
{
    public const double DefaultSceneTimeout = 30;

    public ScenarioDriver(GameHost host) => Host = host;

    public GameHost Host { get; }
    private World World => Host.World;

    public void LoadScene(string name) => Run(LoadSceneSteps(name));
    public void Tap(string path) => Run(TapSteps(path));
    public void Type(string path, string text) => Run(TypeSteps(path, text));
    public void Key(string name) => Run(KeySteps(name));
    public void Wait(double seconds) => Run(WaitSteps(seconds));
    public void WaitScene(string name, double timeoutSeconds = DefaultSceneTimeout) => Run(WaitSceneSteps(name, timeoutSeconds));
    public void Screenshot(string file) => Run(ScreenshotSteps(file));
    public void Quit() => Run(QuitSteps());

    /// <summary>Runs one frame of the host for each yield of <paramref name="steps"/>.</summary>
    public void Run(IEnumerator steps)
    {
        while (steps.MoveNext()) Host.RunFrame();
    }

    public IEnumerator LoadSceneSteps(string name)
    {
        if (!World.Scenes.Load(name)) throw new ScenarioException($"no scene named \"{name}\"");
        do yield return null; while (World.Scenes.IsLoadPending);
    }

    public IEnumerator TapSteps(string path)
    {
        var target = Require(path);
        var at = WindowPointOf(target);
        RequireUncovered(path, target, at);
        Host.Inject(new InputFrame { PointerPosition = at, PointerDown = true });
        yield return null;
        Host.Inject(new InputFrame { PointerPosition = at, PointerDown = false });
        yield return null;
    }

    public IEnumerator TypeSteps(string path, string text)
    {
        var tap = TapSteps(path);
        while (tap.MoveNext()) yield return null;
        RequireFocus(path);
        var frame = new InputFrame { PointerPosition = WindowPointOf(Require(path)) };
        frame.Text.Append(text);
        Host.Inject(frame);
        yield return null;
    }

    public IEnumerator KeySteps(string name)
    {
        var key = ParseKey(name);
        var frame = new InputFrame();
        frame.KeysPressed.Add(key);
        Host.Inject(frame);
        yield return null;
    }

    public IEnumerator WaitSteps(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) throw new ScenarioException($"cannot wait {seconds} seconds");
        var end = Host.ElapsedSeconds + seconds - 1e-9;
        while (Host.ElapsedSeconds < end) yield return null;
    }

    public IEnumerator WaitSceneSteps(string name, double timeoutSeconds = DefaultSceneTimeout)
    {
        var deadline = Host.ElapsedSeconds + timeoutSeconds;
        while (World.Scenes.ActiveSceneName != name || !World.Scenes.IsSettled)
        {
            if (Host.ElapsedSeconds >= deadline)
                throw new ScenarioException(
                    $"scene \"{name}\" was not loaded within {timeoutSeconds:0.##} s (active scene: \"{World.Scenes.ActiveSceneName}\")");
            yield return null;
        }
    }

    public IEnumerator ScreenshotSteps(string file)
    {
        var request = Host.RequestScreenshot(Path.GetFullPath(file));
        while (!request.IsDone) yield return null;
        if (request.Error != null) throw new ScenarioException($"screenshot {file}: {request.Error}");
    }

    public IEnumerator QuitSteps()
    {
        Host.RequestQuit();
        yield break;
    }

    /// <summary>The object at a path from the scene root, or with that name anywhere; it must be active.</summary>
    public GameObject Require(string path)
    {
        var go = World.Resolve(path);
        if (go == null || !go.ActiveInHierarchy)
            throw new ScenarioException($"no active object \"{path}\" in scene \"{World.Scenes.ActiveSceneName}\"");
        return go;
    }

    /// <summary>A tap must reach the object: something unrelated in front of it (a popup, a fade) is an error.</summary>
    private void RequireUncovered(string path, GameObject target, Vector2 windowPoint)
    {
        var ui = Host.InputUi;
        if (ui == null) return;
        var receivers = ui.EventSystem.Receivers(ui.Mapping.WindowToCanvas(windowPoint));
        if (receivers.Count == 0) return;
        static bool Within(GameObject? inner, GameObject outer)
        {
            for (var g = inner; g != null; g = g.Parent) if (g == outer) return true;
            return false;
        }
        if (receivers.Any(r => Within(r, target) || Within(target, r))) return;
        throw new ScenarioException($"\"{path}\" is covered by \"{receivers[0].Path}\"");
    }

    /// <summary>After a tap meant to focus a field: the field (or something inside the tapped object) has the focus.</summary>
    private void RequireFocus(string path)
    {
        var ui = Host.InputUi;
        if (ui == null) return; // input goes somewhere that has no notion of focus
        var go = Require(path);
        var focused = (ui.EventSystem.Focused as Component)?.GameObject;
        for (var g = focused; g != null; g = g.Parent)
            if (g == go) return;
        throw new ScenarioException(
            $"tapping \"{path}\" did not give it the focus (focused: {(focused == null ? "nothing" : $"\"{focused.Path}\"")})");
    }

    /// <summary>The centre of the object's rectangle in window pixels.</summary>
    public Vector2 WindowPointOf(GameObject go)
    {
        var mapping = CanvasMapping.For(Host.WindowWidth, Host.WindowHeight);
        return mapping.CanvasToWindow(go.RectTransform.CanvasCenter);
    }

    public static Key ParseKey(string name)
    {
        if (name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Input.Key.None)
            return key;
        var known = string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Input.Key.None)));
        throw new ScenarioException($"unknown key \"{name}\" (known keys: {known})");
    }
}
