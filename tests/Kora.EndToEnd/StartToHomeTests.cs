using Kora.EndToEnd.Support;

namespace Kora.EndToEnd;

/// <summary>The first run as a child meets it: the start screen, the download, then the home screen.</summary>
public class StartToHomeTests
{
    [Fact]
    public void A_fresh_install_reaches_home_with_its_texts_drawn_and_the_managers_up_first()
    {
        using var run = new DesktopRun();
        var start = run.PathOf("start.png");
        var home = run.PathOf("home.png");
        Directory.CreateDirectory(run.DataDirectory);
        File.WriteAllText(Path.Combine(run.DataDirectory, "preferences.json"), "{ broken");
        var script = run.WriteScript($"""
            waitscene Start 30
            wait 0.6
            screenshot {start}
            waitscene Home 60
            screenshot {home}
            quit
            """);

        var result = run.Run(new[] { "--script", script });

        Assert.True(result.ExitCode == 0, result.ToString());
        var lines = result.Log.Split('\n');
        int IndexOf(string text) => Array.FindIndex(lines, l => l.Contains(text));
        Assert.True(IndexOf("AppManager cargado.") >= 0, result.Log);
        Assert.True(IndexOf("AppManager cargado.") < IndexOf("Escena cargada: Home"), result.Log);
        Assert.True(IndexOf("StorageManager cargado.") < IndexOf("Escena cargada: Home"), result.Log);
        // An unreadable preferences file is one warning in the log, and the game goes on.
        Assert.Single(lines, l => l.Contains("[Preferences] ATENCION"));

        foreach (var shot in new[] { start, home })
        {
            var png = Screenshot.Load(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            // The screen is uncovered when the script goes on: the sky around the card shows, not the cream fade veil.
            var uncovered = png.Count(0, 0, png.Width, png.Height,
                p => Math.Abs(p.R - 0xFF) + Math.Abs(p.G - 0xF8) + Math.Abs(p.B - 0xE7) > 60);
            Assert.True(uncovered > png.Width * png.Height / 5, $"{Path.GetFileName(shot)}: only {uncovered} pixels outside the fade colour");
            Assert.True(png.SharpTransitions() >= 300, $"{Path.GetFileName(shot)}: no text edges");
        }
    }
}
