/*
 * Bundles the device facilities into one object and publishes it through a static holder.
 * ForDataDirectory builds the file-backed bundle, and the host assigns it to Platform.Current.
 * Reading Current before that throws, while IsSet lets a caller check first without an exception.
 */
namespace Kora.Engine.Platform;

/// <summary>The device facilities the game stands on. The host sets <see cref="Platform.Current"/> before the first frame.</summary>
public sealed class PlatformServices
{
    public required string DataDirectory { get; init; }
    public required IPreferences Preferences { get; init; }
    public required IRandomSource Random { get; init; }
    public required IUrlOpener UrlOpener { get; init; }
    public required string DeviceId { get; init; }
    public bool IsDevelopmentBuild { get; init; }

    /// <summary>Default services rooted at a data directory (created if missing).</summary>
    public static PlatformServices ForDataDirectory(string dataDirectory, bool development = false, int? seed = null)
    {
        Directory.CreateDirectory(dataDirectory);
        // A seed makes the random sequence repeatable, and 0 counts as a seed because only null
        // selects the unseeded source. DeviceId needs its full name here, since the short one
        // would bind to the string property.
        return new PlatformServices
        {
            DataDirectory = dataDirectory,
            Preferences = new FilePreferences(Path.Combine(dataDirectory, "preferences.json")),
            Random = seed is int s ? new SystemRandomSource(s) : new SystemRandomSource(),
            UrlOpener = new SystemUrlOpener(),
            DeviceId = Kora.Engine.Platform.DeviceId.Resolve(dataDirectory),
            IsDevelopmentBuild = development,
        };
    }

    /// <summary>The per-user data directory: $XDG_DATA_HOME/kora, else ~/.local/share/kora.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty variable counts as unset; "/data" would give "/data/kora".
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "kora");
    }
}

public static class Platform
{
    private static PlatformServices? _current;

    public static PlatformServices Current
    {
        get => _current ?? throw new InvalidOperationException("Platform services are not set up yet.");
        set => _current = value;
    }

    public static bool IsSet => _current != null;
}
