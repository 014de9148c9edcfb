/*
 * Finds the repository root by its Kora.slnx file and reads sounds from the content folder below
 * it. KORA_REPO_ROOT is used only if that folder holds Kora.slnx; otherwise the search climbs from
 * the test binaries' directory and throws when it runs out of parents.
 */
namespace Kora.Engine.MonoGame.Tests.Audio;

/// <summary>The game's real sound effects, found from the repository root.</summary>
internal static class SoundFiles
{
    public static string RepoRoot()
    {
        var env = Environment.GetEnvironmentVariable("KORA_REPO_ROOT");
        if (!string.IsNullOrEmpty(env) && File.Exists(Path.Combine(env, "Kora.slnx"))) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kora.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root (Kora.slnx) not found above " + AppContext.BaseDirectory);
    }

    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(RepoRoot(), "content", "src", "sounds", name));
}
