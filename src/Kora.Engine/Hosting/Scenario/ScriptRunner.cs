/*
 * Plays a list of commands by advancing one step iterator at the start of each frame. BeforeFrame
 * fetches a command, gets its iterator from the driver through StepsOf, and resumes it once per
 * frame until it ends. Finish is the single exit for success and failure alike, and later calls
 * then return at once.
 */
using System.Collections;
using Kora.Engine.Platform;

namespace Kora.Engine.Hosting.Scenario;

/// <summary>
/// Plays a parsed script on a host, one frame at a time, from the start of each frame. A failing step
/// logs one error line naming the script line and asks the host to quit with exit code 1.
/// </summary>
public sealed class ScriptRunner : IHostHook
{
    private readonly ScenarioDriver _driver;
    private readonly IEnumerator<ScriptCommand> _commands;
    private ScriptCommand? _current;
    /// <summary>
    /// Null means the previous command has ended and the next one must be fetched.
    /// </summary>
    private IEnumerator? _steps;

    public ScriptRunner(ScenarioDriver driver, IReadOnlyList<ScriptCommand> script)
    {
        _driver = driver;
        _commands = script.GetEnumerator();
    }

    public bool IsFinished { get; private set; }
    public string? Failure { get; private set; }

    public void BeforeFrame(GameHost host)
    {
        if (IsFinished) return;
        try
        {
            // Loops because a command that ends without yielding uses no frame, so the next starts
            // at once. A tap yields twice, for press and release; the third call ends it and
            // starts the following command.
            while (true)
            {
                if (_steps == null)
                {
                    if (!_commands.MoveNext()) { Finish(host, null); return; }
                    _current = _commands.Current;
                    _steps = StepsOf(_current);
                }
                if (_steps.MoveNext()) return;  // the step needs this frame
                _steps = null;
                // Once a quit is requested, by the script or by anything else, the remaining
                // commands are dropped and the script counts as finished without failure.
                if (host.QuitRequested) { Finish(host, null); return; }
            }
        }
        catch (Exception e)
        {
            var why = e is ScenarioException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            Finish(host, $"line {_current?.Line}: {_current?.Verb.ToString().ToLowerInvariant()}: {why}");
        }
    }

    private void Finish(GameHost host, string? failure)
    {
        IsFinished = true;
        Failure = failure;
        if (failure != null)
        {
            Log.Error($"[Script] ERROR: {failure}");
            host.RequestQuit(1);
        }
        else Log.Info("[Script] done");
    }

    private IEnumerator StepsOf(ScriptCommand c)
    {
        // Logged before the step does anything, since an iterator's body first runs at MoveNext;
        // errors raised there reach the catch in BeforeFrame.
        Log.Info($"[Script] line {c.Line}: {c}");
        return c.Verb switch
        {
            ScriptVerb.Wait => _driver.WaitSteps(c.Seconds),
            ScriptVerb.WaitScene => _driver.WaitSceneSteps(c.Argument, c.Seconds),
            ScriptVerb.Tap => _driver.TapSteps(c.Argument),
            ScriptVerb.Type => _driver.TypeSteps(c.Argument, c.Text),
            ScriptVerb.Key => _driver.KeySteps(c.Argument),
            ScriptVerb.Screenshot => _driver.ScreenshotSteps(c.Argument),
            ScriptVerb.Quit => _driver.QuitSteps(),
            _ => throw new ScenarioException($"unsupported command {c.Verb}"),
        };
    }
}
