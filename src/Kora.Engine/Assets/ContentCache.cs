using System.Security.Cryptography;

namespace Kora.Engine.Assets;

/// <summary>
/// Downloaded pack files in the data directory, laid out as in the pack. A file is only ever used
/// after its SHA-256 matches the catalogue; a file that does not match is deleted.
/// Safe to call from several background threads (each file is written to a temporary name first).
/// </summary>
public sealed class ContentCache
{
    public ContentCache(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    public string PathOf(CatalogEntry entry) => Path.Combine(Root, entry.File.Replace('/', Path.DirectorySeparatorChar));

    public static string Sha256Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static bool Matches(CatalogEntry entry, byte[] bytes) =>
        bytes.LongLength == entry.Size && Sha256Hex(bytes) == entry.Sha256;

    /// <summary>The cached bytes when present and valid; a corrupt file is deleted and null returned.</summary>
    public byte[]? TryRead(CatalogEntry entry)
    {
        var path = PathOf(entry);
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        if (Matches(entry, bytes)) return bytes;
        Platform.Log.Warning($"[AssetCatalog] ATENCION: cached file {entry.File} does not match the catalogue; it will be downloaded again");
        TryDelete(path);
        return null;
    }

    /// <summary>Whether a valid copy is cached (checks the hash).</summary>
    public bool Has(CatalogEntry entry) => TryRead(entry) != null;

    public void Write(CatalogEntry entry, byte[] bytes)
    {
        var path = PathOf(entry);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    public void WriteRaw(string relativeFile, byte[] bytes)
    {
        var path = Path.Combine(Root, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
