using Kora.Engine.Assets.Sources;

namespace Kora.Engine.Assets;

/// <summary>Where the catalogue finds its files.</summary>
public sealed class AssetCatalogOptions
{
    /// <summary>The pack shipped with the program (read directly, never downloaded). May be null.</summary>
    public string? LocalFolder { get; init; }

    /// <summary>
    /// The content server. When set, every entry is used from the download cache and fetched from here
    /// when missing; the shipped folder is then only a fallback for a file that cannot be downloaded.
    /// </summary>
    public IContentSource? Remote { get; init; }

    /// <summary>The download cache, normally a folder of the data directory. Needed with a remote source.</summary>
    public string? CacheDirectory { get; init; }

    /// <summary>Files downloaded at once by a group download.</summary>
    public int ParallelDownloads { get; init; } = 4;
}

/// <summary>Turns an entry's verified bytes into the loaded asset. Runs on the main thread.</summary>
/// <param name="dependency">The loaded asset of one of the entry's dependencies (records), or null.</param>
public delegate object AssetDecoder(CatalogEntry entry, byte[] bytes, Func<string, object?> dependency);
