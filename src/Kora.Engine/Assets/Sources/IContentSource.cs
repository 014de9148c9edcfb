namespace Kora.Engine.Assets.Sources;

/// <summary>Where pack files come from. Called off the main thread.</summary>
public interface IContentSource
{
    /// <summary>A short text for log lines (a folder path or a URL).</summary>
    string Description { get; }

    /// <summary>Reads one file of the pack; <paramref name="progress"/> receives bytes as they arrive.</summary>
    Task<byte[]> FetchAsync(string file, Action<long>? progress, CancellationToken cancel);
}

public static class ContentSource
{
    /// <summary>An http(s) URL gives an HTTP source, anything else a folder.</summary>
    public static IContentSource FromText(string text, TimeSpan? timeout = null)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return new HttpContentSource(uri, timeout ?? TimeSpan.FromSeconds(30));
        return new FolderContentSource(text);
    }
}
