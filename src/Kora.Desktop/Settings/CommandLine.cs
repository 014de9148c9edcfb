/*
 * Turns the argument list into typed options and a dictionary of setting overrides. Parse walks
 * the arguments once, accepting both "--flag value" and "--flag=value", and takes the setting
 * flags from SettingsTable. Overrides are stored under the setting's key rather than its flag,
 * which is how SettingsLoader.Load looks them up. Any mistake is thrown as a UsageException, which
 * Program.Main prints together with Usage.
 */
using System.Globalization;

namespace Kora.Desktop.Settings;

/// <summary>What the command line asked for, besides setting overrides.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Raw text by SettingSource.Key: "--timeout 30" is stored as timeOut = "30". Conversion and
    /// checking happen later, in SettingsLoader.
    /// </summary>
    public Dictionary<string, string> SettingFlags { get; } = new(StringComparer.Ordinal);
    public string? ScriptFile { get; private set; }
    public string? LogFile { get; private set; }
    public int? BenchFrames { get; private set; }
    public string? BenchScene { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool CheckInput { get; private set; }
    public bool CheckDrawing { get; private set; }
    public bool BenchHeadless { get; private set; }

    /// <summary>
    /// Written by hand, unlike the accepted setting flags, so a new row in SettingsTable needs its
    /// line added here.
    /// </summary>
    public const string Usage = """
        usage: Kora.Desktop [options]
          --data-dir DIR          where the database, preferences, downloads and log live
          --api URL               base URL of the web service
          --content SOURCE        where content is downloaded from (a folder or an http(s) URL)
          --content-pack DIR      the shipped content pack
          --project-id ID         project identifier sent to the web service
          --timeout SECONDS       web request time-out
          --app-version TEXT      version text shown to the user
          --privacy-url URL  --help-url URL  --change-password-url URL
          --support-email ADDRESS  --support-email-subject TEXT
          --dev true|false        development build: more diagnostic log lines
          --script FILE           drive the window with a scenario script
          --log-file FILE         log file (default: <data dir>/kora.log)
          --bench-frames N        measure N frames and print their mean and 99th percentile
          --bench-scene NAME      what the bench shows: empty, stress or a scene of the game (default Start)
          --bench-headless        run the bench without a window (engine and UI only, drawing recorded)
          --check-input           open a screen for checking the mouse and keyboard instead of the game
          --check-drawing         open a screen for checking the renderer instead of the game
          --help                  this text
        Script lines: wait SECONDS | waitscene NAME [TIMEOUT] | tap PATH | type PATH TEXT | key NAME | screenshot FILE | quit
        (PATH: an object's name, or names from the scene root joined by "/"; # starts a comment line).
        Every setting can also be given in appsettings.json or in its environment variable (KORA_API, KORA_DATA_DIR, ...).
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        // Flags must be unique in the table, because ToDictionary throws on a duplicate key.
        var settingFlags = SettingsTable.All.ToDictionary(s => s.Flag, s => s.Key, StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string flag = arg, value;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                flag = arg[..eq];
                value = arg[(eq + 1)..];
            }
            else if (flag is "--help" or "-h")
            {
                // Parsing goes on after this, so a wrong option elsewhere on the line still throws
                // and Main reports that instead of showing the help.
                result.ShowHelp = true;
                continue;
            }
            else if (flag == "--check-input")
            {
                result.CheckInput = true;
                continue;
            }
            else if (flag == "--bench-headless")
            {
                result.BenchHeadless = true;
                continue;
            }
            else if (flag == "--check-drawing")
            {
                result.CheckDrawing = true;
                continue;
            }
            else
            {
                // Checked before looking for a value, so a misspelt last option is reported as
                // unknown, not as lacking a value.
                if (!IsKnown(flag, settingFlags)) throw new UsageException($"unknown option \"{arg}\"");
                if (i + 1 >= args.Count) throw new UsageException($"{flag} needs a value");
                // Steps i past the value, so the loop does not read it as an option.
                value = args[++i];
            }

            // Assigning through the indexer lets the last use win when a flag is repeated.
            if (settingFlags.TryGetValue(flag, out var key)) result.SettingFlags[key] = value;
            else switch (flag)
            {
                case "--script": result.ScriptFile = value; break;
                case "--log-file": result.LogFile = value; break;
                case "--bench-scene": result.BenchScene = value; break;
                case "--bench-frames":
                    result.BenchFrames = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
                        ? n : throw new UsageException($"--bench-frames needs a whole number above 0, not \"{value}\"");
                    break;
                // Reached by the "=" form, which skips IsKnown. Switches that take no value land
                // here too: "--help=yes" is an unknown option.
                default: throw new UsageException($"unknown option \"{arg}\"");
            }
        }
        // Checked after the loop because the options may come in any order.
        if ((result.BenchScene != null || result.BenchHeadless) && result.BenchFrames == null)
            throw new UsageException("--bench-scene and --bench-headless need --bench-frames");
        return result;
    }

    /// <summary>
    /// Must list the same value-taking options as the switch in Parse; one missing here is refused
    /// in its "--flag value" form.
    /// </summary>
    private static bool IsKnown(string flag, Dictionary<string, string> settingFlags) =>
        settingFlags.ContainsKey(flag) || flag is "--script" or "--log-file" or "--bench-frames" or "--bench-scene";
}
