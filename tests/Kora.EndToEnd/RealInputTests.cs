using System.Numerics;
using Kora.Desktop.Checks;
using Kora.EndToEnd.Support;
using Kora.Engine.Core;

namespace Kora.EndToEnd;

/// <summary>Mouse and keyboard events sent to the window by the X server, not by the script driver.</summary>
public class RealInputTests
{
    [WindowFact]
    public void Clicks_typed_accents_keys_and_the_wheel_reach_the_widgets()
    {
        using var run = new DesktopRun();
        // The script only bounds the run; the input comes from outside.
        var script = run.WriteScript("waitscene InputCheck 30\nwait 90\nquit\n");
        var mapping = CanvasMapping.For(1280, 720);
        string Px(float v) => ((int)MathF.Round(v)).ToString();
        string[] ClickAt(string window, Vector2 canvas)
        {
            var p = mapping.CanvasToWindow(canvas);
            return new[] { "mousemove", "--window", window, Px(p.X), Px(p.Y), "mousedown", "1", "sleep", "0.5", "mouseup", "1" };
        }

        var result = run.Run(new[] { "--check-input", "--script", script }, whileRunning: process =>
        {
            var window = XDoTool.WindowOf(process, TimeSpan.FromSeconds(60));
            Poll.Until(() => ReadLog(run).Contains("[Script] line 2: wait"), TimeSpan.FromSeconds(60), "the check screen loading");
            XDoTool.Run("windowfocus", "--sync", window);
            XDoTool.Run(ClickAt(window, InputCheckScene.FieldCentre));
            TypeConfirmed(run, window, () => XDoTool.Run(ClickAt(window, InputCheckScene.FieldCentre)), "Mercè l·l");
            XDoTool.Run("key", "BackSpace");
            Poll.Until(() => ReadLog(run).Contains("[InputCheck] text: Mercè l·\n"), TimeSpan.FromSeconds(30), "the backspace");
            XDoTool.Run(ClickAt(window, InputCheckScene.ButtonCentre));
            Poll.Until(() => ReadLog(run).Contains("[InputCheck] click 1:"), TimeSpan.FromSeconds(30), "the button click");
            var empty = mapping.CanvasToWindow(new Vector2(200, 200)); // the background, not the button
            XDoTool.Run("mousemove", "--window", window, Px(empty.X), Px(empty.Y));
            XDoTool.Run("click", "4"); // wheel away from the user
            XDoTool.Run("click", "5");
            Poll.Until(() => ReadLog(run).Contains("[InputCheck] wheel -1"), TimeSpan.FromSeconds(30), "the wheel");
            XDoTool.Run("key", "Escape");
        });

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("[InputCheck] click 1: Mercè l·\n", result.Log.Replace("\r", ""));
        Assert.Contains("[InputCheck] key Escape", result.Log);
        Assert.True(result.Log.IndexOf("[InputCheck] wheel +1", StringComparison.Ordinal) is >= 0 and var up &&
                    result.Log.IndexOf("[InputCheck] wheel -1", StringComparison.Ordinal) > up, "wheel up then down, one notch each");
        Assert.DoesNotContain("[Script] line 3: quit", result.Log); // Escape closed it, not the script
    }

    /// <summary>
    /// Types one character at a time and waits until the game reports it. xdotool types a letter that is not on
    /// the keyboard map (è, ·) by remapping a spare key first, and under load the X server can deliver the key
    /// before the remap reaches the window; such a lost character is typed again. What is checked is that every
    /// character the system delivers arrives composed, in order, in the field.
    /// </summary>
    private static void TypeConfirmed(DesktopRun run, string window, Action refocus, string text)
    {
        var typed = "";
        foreach (var c in text)
        {
            var expected = typed + c;
            var arrived = false;
            for (var attempt = 0; attempt < 4 && !arrived; attempt++)
            {
                if (attempt > 0 && typed.Length == 0) refocus(); // the first press may have come before the window had the focus
                XDoTool.Run("type", "--delay", "80", c.ToString());
                arrived = Poll.TryUntil(() => ReadLog(run).Contains($"[InputCheck] text: {expected}\n"), TimeSpan.FromSeconds(3));
                if (!arrived && !ReadLog(run).Contains($"[InputCheck] text: {typed}\n") && typed.Length > 0)
                    throw new Xunit.Sdk.XunitException($"the field lost its text while typing \"{c}\"");
            }
            Assert.True(arrived, $"\"{c}\" never reached the field after \"{typed}\"");
            typed = expected;
        }
    }

    private static string ReadLog(DesktopRun run)
    {
        try
        {
            using var s = new FileStream(run.LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(s).ReadToEnd();
        }
        catch (FileNotFoundException) { return ""; }
        catch (DirectoryNotFoundException) { return ""; }
    }
}
