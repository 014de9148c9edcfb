/*
 * Holds the validated entries of a content pack and converts them from and to JSON. Parse turns
 * each JSON entry into an object, notes those with missing or malformed fields as problems and
 * passes both lists to the constructor. The constructor checks paths, hashes and duplicate
 * addresses, adds its own problems and fills the list and the address index, which do not change
 * afterwards. Lookups by address, label and dependency work on these two collections, and ToJson
 * writes the accepted entries back.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kora.Engine.Assets;

/// <summary>
/// The list of every entry of a content pack ("catalog.json"), read once and then only looked up.
/// Entries with an unsafe file path or a malformed hash are refused so a remote catalogue cannot
/// make the game read or write outside its cache.
/// </summary>
public sealed class Catalog
{
    public const string FileName = "catalog.json";

    /// <summary>
    /// Holds the same entries as the list, which keeps their given order. Addresses are
    /// case-sensitive.
    /// </summary>
    private readonly Dictionary<string, CatalogEntry> _byAddress = new(StringComparer.Ordinal);
    private readonly List<CatalogEntry> _entries = new();

    public IReadOnlyList<CatalogEntry> Entries => _entries;
    public IReadOnlyList<string> Problems { get; }

    public Catalog(IEnumerable<CatalogEntry> entries, IReadOnlyList<string>? problems = null)
    {
        // A copy, so the caller's list is not extended.
        var list = new List<string>(problems ?? Array.Empty<string>());
        foreach (var e in entries)
        {
            if (!IsSafeRelativePath(e.File)) { list.Add($"{e.Address}: unsafe file path \"{e.File}\""); continue; }
            if (!IsSha256(e.Sha256)) { list.Add($"{e.Address}: malformed sha256"); continue; }
            // The first entry with an address wins; later ones are reported and dropped.
            if (!_byAddress.TryAdd(e.Address, e)) { list.Add($"{e.Address}: duplicate address"); continue; }
            _entries.Add(e);
        }
        Problems = list;
    }

    public CatalogEntry? Find(string address) => _byAddress.GetValueOrDefault(address);

    /// <summary>
    /// An entry carrying several of the labels still appears once. The filter is lazy and runs
    /// again on each enumeration.
    /// </summary>
    public IEnumerable<CatalogEntry> WithAnyLabel(IEnumerable<string> labels)
    {
        var set = labels.ToHashSet(StringComparer.Ordinal);
        return _entries.Where(e => e.Labels.Any(set.Contains));
    }

    /// <summary>The entries with the label and everything they depend on, transitively, each once.</summary>
    public IReadOnlyList<CatalogEntry> WithDependencies(IEnumerable<CatalogEntry> roots)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<CatalogEntry>();
        // Reversed so that the first root is popped first. Dependencies come after their
        // dependant, last one first: A needing B and C gives A, C, B.
        var stack = new Stack<CatalogEntry>(roots.Reverse());
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            // An entry can be pushed twice before it is first popped; this check keeps it single
            // and ends cycles.
            if (!seen.Add(e.Address)) continue;
            result.Add(e);
            // Dependencies whose address is not in the catalogue are passed over silently.
            foreach (var d in e.Dependencies)
                if (Find(d) is { } dep && !seen.Contains(dep.Address)) stack.Push(dep);
        }
        return result;
    }

    public static bool IsSafeRelativePath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Contains('\0') || path.StartsWith('/')) return false;
        // The colon test also refuses drive forms such as "C:x" on systems where they do not count
        // as rooted.
        if (Path.IsPathRooted(path) || path.Contains(':')) return false;
        // "art/a.png" passes; "art//a.png", "art/" and "../a.png" do not.
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }

    /// <summary>
    /// Upper-case hex digits are refused.
    /// </summary>
    public static bool IsSha256(string hex) =>
        hex.Length == 64 && hex.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    public static Catalog Parse(string json)
    {
        var root = JsonNode.Parse(json) as JsonObject ?? throw new JsonException("catalogue is not an object");
        var entries = new List<CatalogEntry>();
        var problems = new List<string>();
        if (root["entries"] is not JsonArray array) throw new JsonException("catalogue has no \"entries\" list");
        foreach (var node in array)
        {
            // A missing address or size throws here, and a missing kind becomes "", which
            // Enum.Parse rejects. A missing file or hash also becomes "" but is refused later by
            // the constructor.
            try
            {
                var o = node as JsonObject ?? throw new JsonException("entry is not an object");
                entries.Add(new CatalogEntry
                {
                    Address = (string?)o["address"] ?? throw new JsonException("entry without address"),
                    Kind = Enum.Parse<AssetKind>((string?)o["kind"] ?? "", ignoreCase: true),
                    File = (string?)o["file"] ?? "",
                    Size = (long?)o["size"] ?? throw new JsonException("entry without size"),
                    Sha256 = (string?)o["sha256"] ?? "",
                    Labels = (o["labels"] as JsonArray)?.Select(n => (string)n!).ToArray() ?? Array.Empty<string>(),
                    Dependencies = (o["dependencies"] as JsonArray)?.Select(n => (string)n!).ToArray() ?? Array.Empty<string>(),
                });
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
            {
                problems.Add($"entry {node?["address"]}: {e.Message}");
            }
        }
        return new Catalog(entries, problems);
    }

    /// <summary>Writes the catalogue in a stable form (entries sorted by address, two-space indent, "\n").</summary>
    public string ToJson()
    {
        var array = new JsonArray();
        // Sorting makes the text independent of the order in which entries were given; labels and
        // dependencies keep theirs.
        foreach (var e in _entries.OrderBy(e => e.Address, StringComparer.Ordinal))
        {
            var o = new JsonObject
            {
                ["address"] = e.Address,
                ["kind"] = e.Kind.ToString().ToLowerInvariant(),
                ["file"] = e.File,
                ["size"] = e.Size,
                ["sha256"] = e.Sha256,
                ["labels"] = new JsonArray(e.Labels.Select(l => (JsonNode)l!).ToArray()),
            };
            // Left out when empty; Parse reads a missing list as empty.
            if (e.Dependencies.Count > 0)
                o["dependencies"] = new JsonArray(e.Dependencies.Select(d => (JsonNode)d!).ToArray());
            array.Add(o);
        }
        var root = new JsonObject { ["version"] = 1, ["entries"] = array };
        // Indented output may use the platform's line break, so it is normalised. Line breaks
        // inside strings are escaped and stay untouched.
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }).Replace("\r\n", "\n") + "\n";
    }
}
