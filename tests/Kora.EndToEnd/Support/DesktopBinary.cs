namespace Kora.EndToEnd.Support;

/// <summary>
/// Finds the program to run: KORA_DESKTOP_BIN (set by ./kora test), else the copy built next to these
/// tests (the test project references the desktop project), started through the dotnet host.
/// </summary>
public static class DesktopBinary
{
    public static (string File, string[] Prefix) Locate()
    {
        var bin = Environment.GetEnvironmentVariable("KORA_DESKTOP_BIN");
        if (!string.IsNullOrEmpty(bin))
        {
            if (!File.Exists(bin)) throw new FileNotFoundException($"KORA_DESKTOP_BIN points at a missing file: {bin}");
            return (bin, Array.Empty<string>());
        }
        var dll = Path.Combine(AppContext.BaseDirectory, "Kora.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"the desktop program was not built next to the tests: {dll}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return (string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet, new[] { dll });
    }
}
