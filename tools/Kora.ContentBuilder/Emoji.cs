/*
 * Provides the emoji drawings: EnsureInstalled returns the folder of the pinned npm package,
 * running npm when the cached version differs, and HexOf turns an "emoji:" address into the file
 * name to look for there.
 */
using System.Text.Json.Nodes;

namespace Kora.ContentBuilder;

/// <summary>The Twemoji SVG set from npm, installed once into the builder's cache (outside the repository).</summary>
internal static class Emoji
{
    public const string Package = "@twemoji/svg";
    public const string Version = "15.0.0";

    public static string EnsureInstalled(string cacheRoot)
    {
        var dir = Path.Combine(cacheRoot, "node_modules", "@twemoji", "svg");
        if (InstalledVersion(dir) == Version) return dir;
        if (!Tools.Exists("npm")) throw new InvalidOperationException("npm is needed to fetch the emoji pictures (apt-get install npm)");
        Directory.CreateDirectory(cacheRoot);
        var manifest = Path.Combine(cacheRoot, "package.json");
        // Without a manifest here, npm could pick a parent folder as its project and install there
        // instead.
        if (!File.Exists(manifest)) File.WriteAllText(manifest, "{\"name\":\"kora-content-cache\",\"private\":true}\n");
        Console.Error.WriteLine($"content: installing {Package}@{Version} into {cacheRoot}");
        Tools.RunOrThrow("npm", new[] { "install", "--no-audit", "--no-fund", "--ignore-scripts", "--save-exact", $"{Package}@{Version}" }, cacheRoot);
        // The version is read again because npm ending well does not prove that the expected
        // folder was filled.
        if (InstalledVersion(dir) != Version) throw new InvalidOperationException($"{Package}@{Version} did not install");
        return dir;
    }

    private static string? InstalledVersion(string dir)
    {
        var p = Path.Combine(dir, "package.json");
        return File.Exists(p) ? (string?)JsonNode.Parse(File.ReadAllText(p))?["version"] : null;
    }

    /// <summary>"emoji:1f431" → "1f431"; null when the address is not an emoji address or malformed.</summary>
    public static string? HexOf(string address)
    {
        if (!address.StartsWith("emoji:", StringComparison.Ordinal)) return null;
        var hex = address["emoji:".Length..];
        // The hyphen joins the code points of a sequence. Upper case is refused, so "emoji:1F431"
        // gives null, as does a bare "emoji:".
        return hex.Length > 0 && hex.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f' or '-') ? hex : null;
    }
}
