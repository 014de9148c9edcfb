/*
 * Works out the data folder from the environment: KORA_SERVER_DATA_DIR is used as it stands,
 * otherwise "kora-server" is appended to XDG_DATA_HOME or the profile's .local/share; an empty
 * variable counts as unset.
 */
namespace Kora.Server.Hosting;

/// <summary>Where the service keeps its database when no --data-dir is given.</summary>
public static class DataDirectory
{
    public const string DatabaseFileName = "kora-server.db";

    public static string Default()
    {
        var env = Environment.GetEnvironmentVariable("KORA_SERVER_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return env;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "kora-server");
    }
}
