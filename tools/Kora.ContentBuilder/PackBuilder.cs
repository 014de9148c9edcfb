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
internal sealed class PackBuilder
{
    private const string Preload = "PRELOAD", Premium = "PREMIUM", Freemium = "FREEMIUM";
    private static readonly string[] YearLabels = { "", "PRIMERO", "SEGUNDO", "TERCERO", "CUARTO", "QUINTO", "SEXTO" };

    /// <summary>Font addresses (the exercise font names and the plain file names) and the file each one is.</summary>
    private static readonly (string Address, string File)[] FontEntries =
    {
        ("FONT_MARLO", "Andika-Regular.ttf"), ("FONT_NUNITO_BOLD", "Andika-Bold.ttf"), ("FONT_NUNITO_EXTRABOLD", "Andika-Bold.ttf"),
        ("FONT_KIDS_REGULAR", "Andika-Regular.ttf"), ("fonts/Andika-Regular", "Andika-Regular.ttf"), ("fonts/Andika-Bold", "Andika-Bold.ttf"),
    };

    private const int EmojiSize = 256;

    private readonly string _src, _fonts, _cache;
    private readonly List<ContentError> _errors = new();
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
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
        var twemoji = NeedsEmoji(set) ? Emoji.EnsureInstalled(_cache) : null;
        CheckAssetReferences(set, twemoji);
        if (_errors.Count > 0) return false;

        var narrations = PlanNarrations(set, sources);
        AssignLabelsAndDependencies(set);

        var raster = new Rasterizer(_cache);
        var narrator = new Narrator(_cache);
        RenderPictures(set, raster, twemoji);
        RenderNarrations(narrations, narrator);
        if (_errors.Count > 0) return false;

        CopySounds();
        CopyFonts();
        foreach (var record in set.Records.Values.OrderBy(RecordTypes.IdOf, StringComparer.Ordinal))
        {
            var id = RecordTypes.IdOf(record);
            AddFile(id, AssetKind.Record, $"records/{id}.json", Encoding.UTF8.GetBytes(RecordJson.Write(record)));
        }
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

    // ---- checks ------------------------------------------------------------------------------------

    private void Error(RecordSet set, string id, string field, string message) =>
        _errors.Add(new ContentError(set.FileOf(id), id, field, message));

    private void CheckStructure(RecordSet set)
    {
        foreach (var slot in set.All<Slot_SO>())
        {
            for (var i = 0; i < slot.idFichasEnEsteSlot.Count; i++)
            {
                var f = set.Get<FichaBase_SO>(slot.idFichasEnEsteSlot[i]);
                if (f == null) Error(set, slot.id, $"idFichasEnEsteSlot[{i}]", $"no exercise with id \"{slot.idFichasEnEsteSlot[i]}\"");
                else if (f.idSlot != slot.id) Error(set, f.id, "idSlot", $"\"{f.idSlot}\" but the exercise is listed by unit \"{slot.id}\"");
            }
            if (slot.idSlotRefuerzo.Length > 0 && set.Get<Slot_SO>(slot.idSlotRefuerzo) == null)
                Error(set, slot.id, "idSlotRefuerzo", $"no unit with id \"{slot.idSlotRefuerzo}\"");
            if (slot.curso is < 1 or > 6) Error(set, slot.id, "curso", "must be 1 to 6");
            if (slot.NumFichasAResolver < 1) Error(set, slot.id, "NumFichasAResolver", "must be at least 1");
        }
        foreach (var curso in set.All<Curso_SO>())
            for (var i = 0; i < curso.idSlotsEnEsteCurso.Count; i++)
                if (set.Get<Slot_SO>(curso.idSlotsEnEsteCurso[i]) is not { } s)
                    Error(set, curso.id, $"idSlotsEnEsteCurso[{i}]", $"no unit with id \"{curso.idSlotsEnEsteCurso[i]}\"");
                else if (s.curso != (int)curso.curso)
                    Error(set, curso.id, $"idSlotsEnEsteCurso[{i}]", $"unit \"{s.id}\" belongs to year {s.curso}");

        foreach (var f in set.All<FichaBase_SO>())
        {
            if (f.enunciado.Length == 0) Error(set, f.id, "enunciado", "an exercise needs its instruction");
            if (set.Get<Slot_SO>(f.idSlot) == null) Error(set, f.id, "idSlot", $"no unit with id \"{f.idSlot}\"");
            switch (f)
            {
                case FichaTest_SO t when t.botoneraNumerica:
                    if (t.idRespuestaCorrecta.Length != 1 || !char.IsAsciiDigit(t.idRespuestaCorrecta[0]))
                        Error(set, f.id, "idRespuestaCorrecta", "a keypad answer is one digit");
                    break;
                case FichaTest_SO t:
                    Unique(set, f.id, "botones", t.botones.Select(b => b.id));
                    if (!t.botones.Any(b => b.id == t.idRespuestaCorrecta))
                        Error(set, f.id, "idRespuestaCorrecta", $"\"{t.idRespuestaCorrecta}\" is not the id of one of its buttons");
                    break;
                case FichaSelectionWithButtons_SO b:
                    Unique(set, f.id, "listButtons", b.listButtons.Select(x => x.id));
                    if (!b.listButtons.Any(x => x.id == b.idItemCorrecto))
                        Error(set, f.id, "idItemCorrecto", $"\"{b.idItemCorrecto}\" is not the id of one of its buttons");
                    break;
                case FichaSelectionWithImages_SO im:
                    Unique(set, f.id, "listSeleccionItems", im.listSeleccionItems.Select(x => x.id));
                    if (!im.listSeleccionItems.Any(x => x.id == im.idItemCorrecto))
                        Error(set, f.id, "idItemCorrecto", $"\"{im.idItemCorrecto}\" is not the id of one of its items");
                    break;
                case FichaVerbForms_SO v:
                    if (v.listaOpciones.Count == 0) Error(set, f.id, "listaOpciones", "a verb-forms exercise needs at least one line");
                    for (var i = 0; i < v.listaOpciones.Count; i++)
                        if (!v.listaOpciones[i].listaBotones.Any(b => b.id == v.listaOpciones[i].idBotonCorrecto))
                            Error(set, f.id, $"listaOpciones[{i}].idBotonCorrecto", $"{v.listaOpciones[i].idBotonCorrecto} is not the id of one of the line's buttons");
                    break;
            }
        }
    }

    private void Unique(RecordSet set, string id, string field, IEnumerable<string> ids)
    {
        foreach (var dup in ids.GroupBy(x => x).Where(g => g.Count() > 1))
            Error(set, id, field, $"id \"{dup.Key}\" used twice");
    }

    private static bool NeedsEmoji(RecordSet set) =>
        set.Records.Values.SelectMany(RecordWalker.AssetReferences).Any(r => r.Reference.RuntimeKey.StartsWith("emoji:"));

    private void CheckAssetReferences(RecordSet set, string? twemoji)
    {
        foreach (var record in set.Records.Values)
        {
            var id = RecordTypes.IdOf(record);
            foreach (var (path, r, _, _) in RecordWalker.AssetReferences(record))
            {
                var key = r.RuntimeKey;
                if (key.Length == 0) continue;
                if (SourceReader.NarratedFields.Any(f => path.EndsWith(f, StringComparison.Ordinal)) && !key.StartsWith("sounds/"))
                    Error(set, id, path, $"a narration is generated (leave the field out) or names a sound \"sounds/…\", not \"{key}\"");
                else if (key.StartsWith("art/"))
                {
                    if (!Catalog.IsSafeRelativePath(key) || !File.Exists(SvgPath(key))) Error(set, id, path, $"no drawing content/src/{key}.svg");
                }
                else if (Emoji.HexOf(key) is { } hex)
                {
                    if (twemoji == null || !File.Exists(Path.Combine(twemoji, hex + ".svg"))) Error(set, id, path, $"no Twemoji picture {hex}");
                }
                else if (key.StartsWith("emoji:")) Error(set, id, path, $"malformed emoji address \"{key}\" (lower-case hexcode)");
                else if (key.StartsWith("sounds/"))
                {
                    if (!Catalog.IsSafeRelativePath(key) || !File.Exists(Path.Combine(_src, key + ".ogg"))) Error(set, id, path, $"no sound content/src/{key}.ogg");
                }
                else Error(set, id, path, $"unknown picture or sound address \"{key}\"");
            }
        }
    }

    private string SvgPath(string address) => Path.Combine(_src, address + ".svg");

    // ---- narrations --------------------------------------------------------------------------------

    /// <summary>Which text each narrated field speaks; fills the record fields with the clip addresses.</summary>
    private Dictionary<string, string> PlanNarrations(RecordSet set, Sources sources)
    {
        var clips = new Dictionary<string, string>(StringComparer.Ordinal);   // address → text
        string? TextFor(string id, string field, string written)
        {
            var text = sources.NarrationTexts.TryGetValue((id, field), out var t) ? t : written;
            text = text.Trim();
            return text.Length == 0 ? null : text;
        }
        AssetReference Clip(string? text)
        {
            if (text == null) return new AssetReference();
            var address = "sounds/narr/" + Narrator.KeyFor(text)[..20];
            clips[address] = text;
            return new AssetReference(address);
        }
        foreach (var f in set.All<FichaBase_SO>())
        {
            if (!f.locucionEnunciadoSlot.RuntimeKeyIsValid()) f.locucionEnunciadoSlot = Clip(TextFor(f.id, "locucionEnunciadoSlot", f.enunciado));
            if (!f.locucionPlanteamiento.RuntimeKeyIsValid()) f.locucionPlanteamiento = Clip(TextFor(f.id, "locucionPlanteamiento", f.textoPlanteamiento));
            if (f is FichaSelectionWithImages_SO im)
                for (var i = 0; i < im.listSeleccionItems.Count; i++)
                {
                    var item = im.listSeleccionItems[i];
                    if (!item.locucionItem.RuntimeKeyIsValid())
                        item.locucionItem = Clip(TextFor(f.id, $"listSeleccionItems[{i}].locucionItem", item.palabraVisibleInicio));
                }
        }
        return clips;
    }

    private void RenderNarrations(Dictionary<string, string> clips, Narrator narrator)
    {
        var results = new ConcurrentDictionary<string, byte[]>();
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(clips, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, kv =>
        {
            try { results[kv.Key] = narrator.Speak(kv.Value); }
            catch (Exception e) { failures.Add($"\"{kv.Value}\": {e.Message}"); }
        });
        foreach (var f in failures) _errors.Add(new ContentError("(narration)", "", "", f));
        foreach (var (address, bytes) in results.OrderBy(k => k.Key, StringComparer.Ordinal))
            AddFile(address, AssetKind.Sound, address + ".ogg", bytes);
    }

    // ---- labels ------------------------------------------------------------------------------------

    private void Label(string address, params string[] labels)
    {
        if (!_labels.TryGetValue(address, out var set)) _labels[address] = set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var l in labels) set.Add(l);
    }

    private void AssignLabelsAndDependencies(RecordSet set)
    {
        var freemiumUnits = set.All<Slot_SO>().Where(s => s.curso == 1 && !s.id.EndsWith("_R"))
            .GroupBy(s => s.categoria).Select(g => g.OrderBy(s => s.numero).ThenBy(s => s.id, StringComparer.Ordinal).First().id)
            .ToHashSet(StringComparer.Ordinal);
        foreach (var record in set.Records.Values)
        {
            var id = RecordTypes.IdOf(record);
            var labels = record switch
            {
                Slot_SO s => freemiumUnits.Contains(s.id) ? new[] { Premium, Freemium, YearLabels[Math.Clamp(s.curso, 0, 6)] } : new[] { Premium, YearLabels[Math.Clamp(s.curso, 0, 6)] },
                FichaBase_SO f => freemiumUnits.Contains(f.idSlot) ? new[] { Premium, Freemium } : new[] { Premium },
                _ => new[] { Preload },
            };
            Label(id, labels.Where(l => l.Length > 0).ToArray());
            var deps = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var (_, r, _, _) in RecordWalker.AssetReferences(record))
                if (r.RuntimeKeyIsValid())
                {
                    deps.Add(r.RuntimeKey);
                    // Year labels name unit records only: loading a year by label must not bring its pictures.
                    Label(r.RuntimeKey, _labels[id].Where(l => Array.IndexOf(YearLabels, l) < 0).ToArray());
                }
            switch (record)
            {
                case Slot_SO s: foreach (var p in s.listaRegalos) deps.Add(p.GetRegaloId()); break;
                case Kora_Storage.DefaultUser_SO u:
                    foreach (var i in u.listCostumeItemsAvailablesFromStart) deps.Add(i.id);
                    foreach (var i in u.listDefaultUsers.SelectMany(x => x.listCostumeItemsEquiped)) deps.Add(i.id);
                    break;
            }
            _deps[id] = deps;
        }
    }

    // ---- files -------------------------------------------------------------------------------------

    private void RenderPictures(RecordSet set, Rasterizer raster, string? twemoji)
    {
        var jobs = new List<(string Address, string Svg, int? Size)>();
        foreach (var svg in Directory.EnumerateFiles(Path.Combine(_src, "art"), "*.svg", SearchOption.AllDirectories))
        {
            var address = Path.ChangeExtension(Path.GetRelativePath(_src, svg), null).Replace('\\', '/');
            jobs.Add((address, svg, null));
        }
        if (twemoji != null)
            foreach (var address in set.Records.Values.SelectMany(RecordWalker.AssetReferences).Select(r => r.Reference.RuntimeKey)
                         .Where(k => Emoji.HexOf(k) != null).Distinct())
                jobs.Add((address, Path.Combine(twemoji, Emoji.HexOf(address)! + ".svg"), EmojiSize));
        var results = new ConcurrentDictionary<string, byte[]>();
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            try { results[job.Address] = raster.Render(job.Svg, job.Size); }
            catch (Exception e) { failures.Add($"{job.Svg}: {e.Message}"); }
        });
        foreach (var f in failures) _errors.Add(new ContentError(f, "", "", "could not rasterise"));
        foreach (var (address, png) in results.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            if (!_labels.ContainsKey(address)) Label(address, Preload);   // interface art used by the screens themselves
            AddFile(address, AssetKind.Picture, "pictures/" + address.Replace("emoji:", "emoji/") + ".png", png);
        }
    }

    private void CopySounds()
    {
        var dir = Path.Combine(_src, "sounds");
        if (!Directory.Exists(dir)) return;
        foreach (var ogg in Directory.EnumerateFiles(dir, "*.ogg").OrderBy(p => p, StringComparer.Ordinal))
        {
            var address = "sounds/" + Path.GetFileNameWithoutExtension(ogg);
            if (!_labels.ContainsKey(address)) Label(address, Preload);
            AddFile(address, AssetKind.Sound, address + ".ogg", File.ReadAllBytes(ogg));
        }
    }

    private void CopyFonts()
    {
        foreach (var (address, file) in FontEntries)
        {
            var path = Path.Combine(_fonts, file);
            if (!File.Exists(path)) { _errors.Add(new ContentError(path, address, "", "font file missing")); continue; }
            AddFile(address, AssetKind.Font, "fonts/" + file, File.ReadAllBytes(path), Preload);
        }
        var licence = Path.Combine(_fonts, "OFL.txt");
        if (File.Exists(licence)) _files["fonts/OFL.txt"] = File.ReadAllBytes(licence);
    }

    private void AddFile(string address, AssetKind kind, string file, byte[] bytes, params string[] labels)
    {
        if (_assets.ContainsKey(address)) { _errors.Add(new ContentError(file, address, "", "address produced twice")); return; }
        if (_files.TryGetValue(file, out var existing) && !existing.AsSpan().SequenceEqual(bytes))
        {
            _errors.Add(new ContentError(file, address, "", "two different files with one name"));
            return;
        }
        _files[file] = bytes;
        _assets[address] = (kind, file);
        if (labels.Length > 0) Label(address, labels);
    }

    private void WriteCatalog()
    {
        var entries = _assets.Select(kv => new CatalogEntry
        {
            Address = kv.Key, Kind = kv.Value.Kind, File = kv.Value.File,
            Size = _files[kv.Value.File].Length, Sha256 = Tools.Hash(_files[kv.Value.File]),
            Labels = (_labels.GetValueOrDefault(kv.Key) ?? new SortedSet<string>()).ToArray(),
            Dependencies = (_deps.GetValueOrDefault(kv.Key) ?? new SortedSet<string>()).ToArray(),
        });
        var catalog = new Catalog(entries);
        foreach (var p in catalog.Problems) _errors.Add(new ContentError(Catalog.FileName, "", "", p));
        foreach (var e in catalog.Entries)
            foreach (var d in e.Dependencies)
                if (catalog.Find(d) == null) _errors.Add(new ContentError(Catalog.FileName, e.Address, "dependencies", $"\"{d}\" is not in the pack"));
        _files[Catalog.FileName] = Encoding.UTF8.GetBytes(catalog.ToJson());
    }
}
