/*
 * Command-line entry that checks the needed tools, builds the pack and publishes it to the output
 * folder. Publishing is reached only when Build returns true and --check is absent. The exit code
 * is 0 for success, 1 for a failed build and 2 for a missing tool.
 */
using System.Diagnostics;
using Kora.ContentBuilder;

// ./kora content [--src DIR] [--out DIR] [--fonts DIR] [--cache DIR] [--check]
var root = FindRepoRoot(Environment.CurrentDirectory);
string Arg(string name, string fallback)
{
    // An option given last, with no value after it, falls back to the default.
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}
var src = Path.GetFullPath(Arg("--src", Path.Combine(root, "content", "src")));
var output = Path.GetFullPath(Arg("--out", Path.Combine(root, "content", "pack")));
var fonts = Path.GetFullPath(Arg("--fonts", Path.Combine(root, "content", "fonts")));
var cache = Path.GetFullPath(Arg("--cache", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "kora-content")));
var checkOnly = args.Contains("--check");

foreach (var tool in new[] { "rsvg-convert", "espeak-ng", "oggenc" })
    if (!Tools.Exists(tool))
    {
        Console.Error.WriteLine($"content: {tool} is missing (install espeak-ng, vorbis-tools and librsvg2-bin)");
        return 2;
    }

var clock = Stopwatch.StartNew();
var builder = new PackBuilder(src, fonts, cache);
bool ok;
// Build returns false for the content errors it has collected; exceptions are for failures that
// stopped it midway, and print just their message.
try { ok = builder.Build(); }
catch (Exception e)
{
    Console.Error.WriteLine($"content: build failed: {e.Message}");
    return 1;
}
if (!ok)
{
    foreach (var e in builder.Errors) Console.Error.WriteLine("content: ERROR: " + e);
    Console.Error.WriteLine($"content: {builder.Errors.Count} error(s); the pack in {output} was not changed");
    return 1;
}
// Checking still runs the full build, rendering and filling the cache included; only the output
// folder is left alone.
if (checkOnly)
{
    Console.WriteLine($"content: sources are valid ({builder.Summary})");
    return 0;
}
var (written, deleted) = PackPublisher.Publish(builder.Files, output);
Console.WriteLine($"content: {builder.Summary}; {written} file(s) written, {deleted} removed, in {clock.Elapsed.TotalSeconds:0.0} s");
return 0;

static string FindRepoRoot(string start)
{
    // Climbs from the start folder to the nearest one holding Kora.slnx, so the tool works from
    // subfolders. Without one, the start folder serves as root.
    for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Kora.slnx"))) return d.FullName;
    return start;
}
