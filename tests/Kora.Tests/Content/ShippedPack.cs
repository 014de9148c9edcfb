/*
 * Loads the real content pack of the checkout so that pack tests share one parsed catalogue and
 * one record set. The constructor asks ShippedPackLocator for the repository root, derives the
 * pack folder from it, checks that the catalogue exists, then parses it and the records. As an
 * xUnit class fixture, it is constructed once per test class that asks for it.
 */
using Kora.Engine.Assets;
using Kora_Content;

namespace Kora.Tests.Content;

/// <summary>The pack in content/pack of this checkout, read once for all pack tests. Missing pack: every test fails.</summary>
public sealed class ShippedPack
{
    public string RepoRoot { get; }
    public string Dir { get; }
    public Catalog Catalog { get; }
    public RecordSet Records { get; }

    public ShippedPack()
    {
        RepoRoot = ShippedPackLocator.FindRepoRoot();
        Dir = Path.Combine(RepoRoot, "content", "pack");
        // The property shares its type's name, so Catalog.FileName and Catalog.Parse still bind to
        // the static members of the type.
        var catalogFile = Path.Combine(Dir, Catalog.FileName);
        if (!File.Exists(catalogFile))
            throw new FileNotFoundException($"the shipped pack is missing: {catalogFile} (run ./kora content)");
        Catalog = Catalog.Parse(File.ReadAllText(catalogFile));
        Records = RecordSet.LoadFolder(Path.Combine(Dir, "records"), strict: true);
    }

}

/// <summary>Finds the checkout this test run belongs to.</summary>
public sealed class ShippedPackLocator
{
    public string RepoRoot { get; } = FindRepoRoot();

    public static string FindRepoRoot()
    {
        var env = Environment.GetEnvironmentVariable("KORA_REPO_ROOT");
        // The variable counts only if its folder holds Kora.slnx; otherwise the search climbs from
        // the test binaries to the drive root, where Parent is null.
        if (!string.IsNullOrEmpty(env) && File.Exists(Path.Combine(env, "Kora.slnx"))) return env;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kora.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root (Kora.slnx) not found above " + AppContext.BaseDirectory);
    }
}
