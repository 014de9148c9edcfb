/*
 * Builds one KoraSettings from three layers, each overwriting the one before: the JSON file,
 * environment variables, then command-line flags. Load runs each override through its
 * SettingsTable row and afterwards fills in the data and content pack directories if they are
 * still empty. Bad input ends as a UsageException that names the variable, flag or file it came
 * from.
 */
using System.Text.Json;
using Kora.Engine.Platform;

namespace Kora.Desktop.Settings;

/// <summary>Builds the settings: appsettings.json next to the program, then environment variables, then flags.</summary>
public static class SettingsLoader
{
    public const string FileName = "appsettings.json";

    public static KoraSettings Load(string settingsFile, Func<string, string?> environment, IReadOnlyDictionary<string, string> flags)
    {
        var settings = ReadFile(settingsFile);
        foreach (var s in SettingsTable.All)
        {
            var env = environment(s.Environment);
            // An empty variable counts as unset, whereas a flag is applied even when its value is
            // empty.
            if (!string.IsNullOrEmpty(env)) Apply(s, settings, env, s.Environment);
        }
        foreach (var s in SettingsTable.All)
            if (flags.TryGetValue(s.Key, out var v)) Apply(s, settings, v, s.Flag);

        if (string.IsNullOrEmpty(settings.DataDirectory)) settings.DataDirectory = PlatformServices.DefaultDataDirectory();
        // The search starts from the settings file's folder, so it moves with the path the caller
        // passes.
        if (string.IsNullOrEmpty(settings.ContentPackDirectory))
            settings.ContentPackDirectory = FindContentPack(Path.GetDirectoryName(Path.GetFullPath(settingsFile))!) ?? "";
        return settings;
    }

    private static void Apply(SettingSource s, KoraSettings settings, string value, string from)
    {
        try { s.Apply(settings, value); }
        catch (UsageException e) { throw new UsageException($"{from}: {e.Message}"); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{from}: \"{value}\" is not usable: {e.Message}");
        }
    }

    private static KoraSettings ReadFile(string path)
    {
        // A missing file is normal and gives the defaults; so does a file holding only the JSON
        // literal null.
        if (!File.Exists(path)) return new KoraSettings();
        try
        {
            return JsonSerializer.Deserialize<KoraSettings>(File.ReadAllText(path)) ?? new KoraSettings();
        }
        catch (JsonException e)
        {
            throw new UsageException($"{path} is not valid: {e.Message}");
        }
    }

    /// <summary>The shipped pack: next to the program, or content/pack of the repository the program was built in.</summary>
    public static string? FindContentPack(string programDirectory)
    {
        foreach (var candidate in new[] { Path.Combine(programDirectory, "pack"), Path.Combine(programDirectory, "content", "pack") })
            if (Directory.Exists(candidate)) return candidate;
        // Starts at the parent, since the program's own folder was tried above, and the nearest
        // match wins. From /r/bin/app it tries /r/bin/content/pack, /r/content/pack, then
        // /content/pack.
        for (var dir = new DirectoryInfo(programDirectory).Parent; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "pack");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
