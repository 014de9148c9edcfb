namespace Kora.Engine.Assets;

/// <summary>What an entry holds; decides how its bytes become a loaded asset.</summary>
public enum AssetKind { Record, Picture, Sound, Font, Text }

/// <summary>One addressable file of the content pack.</summary>
public sealed class CatalogEntry
{
    public required string Address { get; init; }
    public required AssetKind Kind { get; init; }
    /// <summary>Path of the file relative to the pack root, with "/" separators.</summary>
    public required string File { get; init; }
    public required long Size { get; init; }
    /// <summary>Lower-case hex SHA-256 of the file.</summary>
    public required string Sha256 { get; init; }
    public IReadOnlyList<string> Labels { get; init; } = Array.Empty<string>();
    /// <summary>Addresses of the entries this one needs (for records: the assets it refers to).</summary>
    public IReadOnlyList<string> Dependencies { get; init; } = Array.Empty<string>();

    public bool HasLabel(string label) => Labels.Contains(label, StringComparer.Ordinal);
    public override string ToString() => Address;
}
