/*
 * Brings the output folder in line with the built files in three passes: write what differs,
 * delete files not in the map, then remove empty folders. Files there that this tool did not write
 * are deleted too, so the folder must be dedicated to the pack.
 */
namespace Kora.ContentBuilder;

/// <summary>Makes the output folder hold exactly the built files, writing only files whose bytes change.</summary>
internal static class PackPublisher
{
    public static (int Written, int Deleted) Publish(IReadOnlyDictionary<string, byte[]> files, string output)
    {
        Directory.CreateDirectory(output);
        var written = 0;
        foreach (var (rel, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            var path = Path.Combine(output, rel);
            // Length is compared first, so a file of another size is not read.
            if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Writing beside the target and then moving keeps a half-written file from appearing
            // under the final name.
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, overwrite: true);
            written++;
        }
        var deleted = 0;
        // ToList finishes the listing before files are deleted from the folders being listed.
        foreach (var path in Directory.EnumerateFiles(output, "*", SearchOption.AllDirectories).ToList())
        {
            var rel = Path.GetRelativePath(output, path).Replace('\\', '/');
            if (files.ContainsKey(rel)) continue;
            File.Delete(path);
            deleted++;
        }
        // A subfolder's path is longer than its parent's, so it goes first and a parent left empty
        // by that is removed as well.
        foreach (var dir in Directory.EnumerateDirectories(output, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length))
            if (!Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
        return (written, deleted);
    }
}
