/*
 * Runs the whole pack build in memory and leaves the result in Files for the caller to publish.
 * Build reads and checks the sources, plans narrations and labels, renders pictures and speech,
 * adds sounds, fonts, records and credits, and writes the catalogue last. The steps share the
 * dictionaries below, and their order matters because later steps read what earlier ones put
 * there. _errors is tested between stages, so costly work does not start on sources already known
 * to be bad. State is never reset, so use a new instance for each build.
 */
using System.Collections.Concurrent;
using System.Text;
using Kora.Engine.Assets;
using Kora_Content;
using Kora_Visores;

namespace Kora.ContentBuilder;

/// <summary>
/// Builds the pack from content/src into a staging folder: validated records with their narrations,
/// pictures, sounds, fonts, credits and the catalogue. Nothing is published when anything is wrong.
/// </summary>
internal sealed partial class PackBuilder
{
    private const string Preload = "PRELOAD", Premium = "PREMIUM", Freemium = "FREEMIUM";
    /// <summary>
    /// Indexed by curso, from 1 to 6; index 0 is empty and stands for no year label.
    /// </summary>
    private static readonly string[] YearLabels = { "", "PRIMERO", "SEGUNDO", "TERCERO", "CUARTO", "QUINTO", "SEXTO" };

    /// <summary>Font addresses (the exercise font names and the plain file names) and the file each one is.</summary>
    private static readonly (string Address, string File)[] FontEntries =
    {
        ("FONT_MARLO", "Andika-Regular.ttf"), ("FONT_NUNITO_BOLD", "Andika-Bold.ttf"), ("FONT_NUNITO_EXTRABOLD", "Andika-Bold.ttf"),
        ("FONT_KIDS_REGULAR", "Andika-Regular.ttf"), ("fonts/Andika-Regular", "Andika-Regular.ttf"), ("fonts/Andika-Bold", "Andika-Bold.ttf"),
    };

    /// <summary>
    /// Passed to the rasteriser as both width and height in pixels.
    /// </summary>
    private const int EmojiSize = 256;

    private readonly string _src, _fonts, _cache;
    private readonly List<ContentError> _errors = new();
    /// <summary>
    /// Keys are paths relative to the pack folder with forward slashes; the publisher compares them
    /// in that form.
    /// </summary>
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps each address to its kind and its key in _files. Several addresses may point to one
    /// file.
    /// </summary>
    private readonly Dictionary<string, (AssetKind Kind, string File)> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SortedSet<string>> _labels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SortedSet<string>> _deps = new(StringComparer.Ordinal);

    public PackBuilder(string src, string fonts, string cache)
    {
        _src = src;
        _fonts = fonts;
        _cache = cache;
    }

    public IReadOnlyList<ContentError> Errors => _errors;
    /// <summary>The built pack: relative file → bytes.</summary>
    public IReadOnlyDictionary<string, byte[]> Files => _files;
    public string Summary { get; private set; } = "";

    public bool Build()
    {
        var sources = SourceReader.Read(_src);
        _errors.AddRange(sources.Errors);
        var set = RecordSet.From(sources.Records);
        _errors.AddRange(set.Errors);

        CheckStructure(set);
        // Stays null when no record needs emoji, and RenderPictures then adds no emoji jobs.
        var twemoji = NeedsEmoji(set) ? Emoji.EnsureInstalled(_cache) : null;
        CheckAssetReferences(set, twemoji);
        if (_errors.Count > 0) return false;

        // Narrations come first so that the clips they put into the records also receive labels
        // and become dependencies.
        var narrations = PlanNarrations(set, sources);
        AssignLabelsAndDependencies(set);

        var raster = new Rasterizer(_cache);
        var narrator = new Narrator(_cache);
        RenderPictures(set, raster, twemoji);
        RenderNarrations(narrations, narrator);
        if (_errors.Count > 0) return false;

        CopySounds();
        CopyFonts();
        // Records are serialised only now because PlanNarrations has changed them; written
        // earlier, they would lack their clip addresses.
        foreach (var record in set.Records.Values.OrderBy(RecordTypes.IdOf, StringComparer.Ordinal))
        {
            var id = RecordTypes.IdOf(record);
            AddFile(id, AssetKind.Record, $"records/{id}.json", Encoding.UTF8.GetBytes(RecordJson.Write(record)));
        }
        // Credits must follow the pictures: the flag is true only if an "emoji:" address has
        // reached _assets.
        var credits = Credits.Text(ReadOrEmpty(Path.Combine(_fonts, "README.md")), _assets.Keys.Any(a => a.StartsWith("emoji:")));
        AddFile("CREDITS", AssetKind.Text, "CREDITS.md", Encoding.UTF8.GetBytes(credits), Preload);
        if (_errors.Count > 0) return false;

        WriteCatalog();
        Summary = $"{set.Records.Count} records, {_assets.Count(a => a.Value.Kind == AssetKind.Picture)} pictures " +
                  $"({raster.Rendered} rendered, {raster.CacheHits} cached), {narrations.Count} narrations " +
                  $"({narrator.Spoken} spoken, {narrator.CacheHits} cached), {_files.Count} files, {_files.Values.Sum(b => (long)b.Length)} bytes";
        return true;
    }

    private static string ReadOrEmpty(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

}
