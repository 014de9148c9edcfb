using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kora_Content;
using Kora_Visores;

namespace Kora.ContentBuilder;

/// <summary>What the authors wrote: every record, with the texts to narrate that they gave besides the fields.</summary>
internal sealed class Sources
{
    public List<ParsedRecord> Records { get; } = new();
    public List<ContentError> Errors { get; } = new();
    /// <summary>Companion narration texts, by (record id, field path): an empty text means "no narration".</summary>
    public Dictionary<(string Id, string Field), string> NarrationTexts { get; } = new();
    /// <summary>The unit (and its year folder) each exercise came with.</summary>
    public Dictionary<string, string> UnitOfFicha { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// Reads content/src: one record per JSON file, or a unit file holding its exercises in "fichas".
/// A file whose name is all upper case and that has no "$type" (EXPECTED_IDS.json, …) is a note for authors and tests, not a record.
/// </summary>
internal static class SourceReader
{
    public static readonly string[] NarratedFields = { "locucionEnunciadoSlot", "locucionPlanteamiento", "locucionItem" };

    public static Sources Read(string srcDir)
    {
        var sources = new Sources();
        foreach (var path in Directory.EnumerateFiles(srcDir, "*.json", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(srcDir, path).Replace('\\', '/');
            var name = Path.GetFileNameWithoutExtension(path);
            JsonNode? node;
            try { node = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8)); }
            catch (JsonException e) { sources.Errors.Add(new ContentError(rel, "", "", "malformed JSON: " + e.Message)); continue; }
            var isNote = name.Length > 0 && name.All(c => char.IsUpper(c) || c == '_' || char.IsDigit(c));
            if (isNote && (node is not JsonObject o || o[RecordJson.TypeTag] == null)) continue;
            if (node is not JsonObject obj) { sources.Errors.Add(new ContentError(rel, "", "", "a record must be a JSON object")); continue; }

            if (obj["fichas"] is JsonArray fichas && (string?)obj[RecordJson.TypeTag] == nameof(Slot_SO))
            {
                ReadUnit(sources, rel, obj, fichas);
                continue;
            }
            Add(sources, rel, obj);
        }
        return sources;
    }

    private static void ReadUnit(Sources sources, string rel, JsonObject unit, JsonArray fichas)
    {
        var unitId = (string?)unit["id"] ?? "";
        unit = (JsonObject)unit.DeepClone();
        unit.Remove("fichas");
        var ids = new JsonArray();
        var index = 0;
        foreach (var f in fichas)
        {
            index++;
            if (f is not JsonObject fo)
            {
                sources.Errors.Add(new ContentError(rel, unitId, $"fichas[{index - 1}]", "an exercise must be a JSON object"));
                continue;
            }
            var ficha = (JsonObject)fo.DeepClone();
            ficha["id"] ??= $"{unitId}_F{index:00}";
            ficha["idSlot"] ??= unitId;
            ids.Add((string?)ficha["id"]);
            if (Add(sources, rel, ficha) is { } parsed) sources.UnitOfFicha[parsed.Id] = unitId;
        }
        unit["idFichasEnEsteSlot"] ??= ids;
        Add(sources, rel, unit);
    }

    private static ParsedRecord? Add(Sources sources, string rel, JsonObject obj)
    {
        var id = (string?)obj["id"] ?? "";
        TakeNarrationTexts(sources, id, obj, "");
        var parsed = RecordReader.Read(obj, rel, sources.Errors, strict: true);
        if (parsed != null) sources.Records.Add(parsed);
        return parsed;
    }

    /// <summary>Removes "&lt;field&gt;Text" companions (anywhere in the record) and keeps their texts.</summary>
    private static void TakeNarrationTexts(Sources sources, string id, JsonObject obj, string prefix)
    {
        foreach (var field in NarratedFields)
        {
            var key = field + "Text";
            if (obj[key] is JsonNode n)
            {
                sources.NarrationTexts[(id, prefix + field)] = n.GetValueKind() == JsonValueKind.String ? (string)n! : "";
                obj.Remove(key);
            }
        }
        foreach (var (k, v) in obj.ToList())
        {
            if (v is JsonArray arr)
                for (var i = 0; i < arr.Count; i++)
                    if (arr[i] is JsonObject child) TakeNarrationTexts(sources, id, child, $"{prefix}{k}[{i}].");
            if (v is JsonObject o) TakeNarrationTexts(sources, id, o, $"{prefix}{k}.");
        }
    }
}
