/*
 * Reads pack files from a local folder: FetchAsync stops names that Catalog.IsSafeRelativePath
 * rejects, joins the others to the absolute root and loads each file whole.
 */
namespace Kora.Engine.Assets.Sources;

/// <summary>A pack laid out in a folder of the file system.</summary>
public sealed class FolderContentSource : IContentSource
{
    public FolderContentSource(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }
    public string Description => Root;

    public async Task<byte[]> FetchAsync(string file, Action<long>? progress, CancellationToken cancel)
    {
        if (!Catalog.IsSafeRelativePath(file)) throw new IOException($"refused path \"{file}\"");
        var bytes = await File.ReadAllBytesAsync(Path.Combine(Root, file), cancel).ConfigureAwait(false);
        // Called once with the full size, since the file arrives in one read.
        progress?.Invoke(bytes.Length);
        return bytes;
    }
}
