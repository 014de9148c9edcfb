/*
 * Checks how SettingsLoader merges a JSON file, a variable look-up and parsed flags into one
 * KoraSettings. The tests go through Load, which hands the loader a dictionary look-up in place of
 * the process environment. xUnit creates a new instance for each test, so the constructor gives
 * every test its own directory and Dispose removes it.
 */
using Kora.Desktop.Settings;

namespace Kora.EndToEnd;

/// <summary>Where each setting comes from: the settings file, then its environment variable, then its flag.</summary>
public class SettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kora-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SettingsFile(string json)
    {
        var path = Path.Combine(_dir, SettingsLoader.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// A null env, or a name missing from it, gives null, which stands for an unset variable.
    /// </summary>
    private static KoraSettings Load(string file, Dictionary<string, string>? env = null, params string[] args) =>
        SettingsLoader.Load(file, name => env != null && env.TryGetValue(name, out var v) ? v : null,
            CommandLine.Parse(args).SettingFlags);

    [Fact]
    public void The_flag_beats_the_environment_which_beats_the_file()
    {
        var file = SettingsFile("""{ "urlAPI": "http://file", "projectId": "from-file", "timeOut": 7, "helpUrl": "http://help" }""");
        // The keys stop at different levels: timeOut goes from 7 to 20 to 30, projectId has no
        // flag and helpUrl is only in the file.
        var env = new Dictionary<string, string> { ["KORA_API"] = "http://env", ["KORA_PROJECT_ID"] = "from-env", ["KORA_TIMEOUT"] = "20" };

        // Covers both flag forms, the value as the next argument and the value after "=".
        var s = Load(file, env, "--api", "http://flag", "--timeout=30");

        Assert.Equal("http://flag", s.urlAPI);
        Assert.Equal("from-env", s.projectId);
        Assert.Equal(30, s.timeOut);
        Assert.Equal("http://help", s.helpUrl);
    }

    [Fact]
    public void Every_setting_has_its_own_variable_and_flag()
    {
        var file = SettingsFile("{}");
        foreach (var source in SettingsTable.All)
        {
            var prop = typeof(KoraSettings).GetProperty(source.Key)!;
            // The text must equal what ToString gives back after parsing, hence bool.TrueString
            // ("True") rather than "true".
            var value = prop.PropertyType == typeof(int) ? "42"
                : prop.PropertyType == typeof(bool) ? bool.TrueString
                : Path.Combine(_dir, "v-" + source.Key); // texts and paths alike
            var byEnv = Load(file, new Dictionary<string, string> { [source.Environment] = value });
            var byFlag = Load(file, null, source.Flag, value);
            Assert.Equal(value, prop.GetValue(byEnv)!.ToString());
            Assert.Equal(value, prop.GetValue(byFlag)!.ToString());
        }
        // The counts match only if no two settings share a variable; the next line does the same
        // for flags.
        Assert.Equal(SettingsTable.All.Count, SettingsTable.All.Select(s => s.Environment).Distinct().Count());
        Assert.Equal(SettingsTable.All.Count, SettingsTable.All.Select(s => s.Flag).Distinct().Count());
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_a_data_directory()
    {
        var s = Load(Path.Combine(_dir, "absent.json"));
        Assert.Equal(new KoraSettings().urlAPI, s.urlAPI);
        Assert.False(string.IsNullOrEmpty(s.DataDirectory));
    }

    [Fact]
    public void A_broken_file_is_refused_with_its_path()
    {
        // The JSON stops before its value, so parsing cannot complete.
        var file = SettingsFile("{ \"urlAPI\": ");
        var e = Assert.Throws<UsageException>(() => Load(file));
        Assert.Contains(file, e.Message);
    }

    [Fact]
    public void The_shipped_settings_file_has_every_key_the_game_reads()
    {
        // Reads the copy in the test output directory, with no variables or flags to override it.
        var shipped = Path.Combine(AppContext.BaseDirectory, SettingsLoader.FileName);
        var s = Load(shipped);
        Assert.StartsWith("http", s.urlAPI);
        Assert.NotEqual("", s.projectId);
        Assert.NotEqual("", s.version);
        Assert.True(s.timeOut > 0);
    }
}
