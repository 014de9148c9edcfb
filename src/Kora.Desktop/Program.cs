/*
 * Runs the program from arguments to exit code. Main first parses the command line, loads the
 * settings and reads the script, so that mistakes in them end with a usage message before a log or
 * window exists. It then opens the log, sets up the platform services in the data directory, and
 * runs either the headless bench or the window. The exit code comes from the host when the window
 * got far enough to create one.
 */
using Kora.Desktop.Settings;
using Kora.Engine.Core;
using Kora.Engine.Hosting.Scenario;
using Kora.Engine.MonoGame;
using Kora.Engine.Platform;

namespace Kora.Desktop;

public static class Program
{
    /// <summary>
    /// Also returned when the data directory cannot be used, and requested by DesktopStartup for an
    /// unknown bench scene.
    /// </summary>
    public const int ExitUsage = 2;
    public const int ExitCrash = 3;

    public static int Main(string[] args)
    {
        CommandLine cli;
        KoraSettings settings;
        IReadOnlyList<ScriptCommand>? script = null;
        try
        {
            cli = CommandLine.Parse(args);
            if (cli.ShowHelp)
            {
                Console.Out.WriteLine(CommandLine.Usage);
                return 0;
            }
            settings = SettingsLoader.Load(Path.Combine(AppContext.BaseDirectory, SettingsLoader.FileName),
                Environment.GetEnvironmentVariable, cli.SettingFlags);
            if (cli.ScriptFile != null) script = ReadScript(cli.ScriptFile);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"kora: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }

        // The log comes first, so that what the platform services find on start-up (an unreadable
        // preferences file, say) reaches the console and the log file.
        Log.AddSink(new ConsoleLogSink());
        var logFile = cli.LogFile ?? Path.Combine(settings.DataDirectory, "kora.log");
        try { Log.AddSink(new FileLogSink(logFile)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Program] ATENCION: cannot write the log file {logFile}: {e.Message}");
        }
        // Among the failures, only I/O and access errors are reported as a bad data directory.
        try { Platform.Current = PlatformServices.ForDataDirectory(settings.DataDirectory, settings.developmentBuild); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"kora: cannot use the data directory {settings.DataDirectory}: {e.Message}");
            return ExitUsage;
        }
        Log.Info($"[Program] Kora {settings.version}, data directory {settings.DataDirectory}");

        try
        {
            var world = new World();
            var startup = new DesktopStartup(world, settings, cli, script);
            if (cli.BenchHeadless) return startup.RunHeadlessBench();
            // Disposed on leaving the try block, before the finally clears the sinks, so messages
            // logged during disposal still reach them.
            using var game = new KoraGame(world, startup.WindowOptions());
            game.Run();
            // Host throws until LoadContent has created it, so IsStarted is asked first. A run
            // that ends without a host counts as a crash.
            var code = game.IsStarted ? game.Host.ExitCode : ExitCrash;
            Log.Info($"[Program] closed with exit code {code}");
            return code;
        }
        catch (Exception e)
        {
            Log.Error($"[Program] ERROR: the game stopped: {e}");
            return ExitCrash;
        }
        finally
        {
            Log.ClearSinks();
        }
    }

    private static IReadOnlyList<ScriptCommand> ReadScript(string file)
    {
        // Parse and read errors both become UsageException, so Main handles a bad script like a
        // bad option: message, usage text, exit code 2.
        try { return ScriptParser.ParseFile(file); }
        catch (ScriptParseException e) { throw new UsageException($"{file}: {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read the script {file}: {e.Message}");
        }
    }
}
