/*
 * Checks the shipped pack as data: files against the catalogue, records against each other, and
 * content against what the exercises and screens need. The tests read one ShippedPack fixture,
 * which offers the catalogue, the parsed records and the pack folder. Many gather their findings
 * in a list and assert at the end that it is empty, so one run reports the problems together. The
 * last test leaves the parsed records aside and downloads from the pack folder through an
 * AssetCatalog into an empty cache.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;
using Kora.Engine.Assets;
using Kora.Engine.Assets.Sources;
using Kora.Engine.Core;
using Kora_Content;
using Kora_Language;
using Kora_PlayerSelection;
using Kora_Robot;
using Kora_Storage;
using Kora_User;
using Kora_Visores;

namespace Kora.Tests.Content;

/// <summary>The shipped pack is complete and consistent: what the screens will ask for is there and makes sense.</summary>
public class PackTests : IClassFixture<ShippedPack>
{
    /// <summary>
    /// xUnit builds the class fixture once and hands it to each test's instance, so tests must
    /// treat the pack as read-only.
    /// </summary>
    private readonly ShippedPack _pack;
    public PackTests(ShippedPack pack) => _pack = pack;

    private IEnumerable<FichaBase_SO> Fichas => _pack.Records.All<FichaBase_SO>();

    [Fact]
    public void Every_catalogue_entry_has_its_file_with_the_listed_size_and_hash_and_its_dependencies()
    {
        Assert.Empty(_pack.Catalog.Problems);
        Assert.NotEmpty(_pack.Catalog.Entries);
        var bad = new List<string>();
        foreach (var e in _pack.Catalog.Entries)
        {
            var path = Path.Combine(_pack.Dir, e.File);
            // Without the file there is nothing to hash; the entry's dependency and label checks
            // are skipped as well, so they may surface after the file is restored.
            if (!File.Exists(path)) { bad.Add($"{e.Address}: no file {e.File}"); continue; }
            if (!ContentCache.Matches(e, File.ReadAllBytes(path))) bad.Add($"{e.Address}: size or hash differs");
            bad.AddRange(e.Dependencies.Where(d => _pack.Catalog.Find(d) == null).Select(d => $"{e.Address}: dependency {d} missing"));
            if (e.Labels.Count == 0) bad.Add($"{e.Address}: no label");
        }
        Assert.Empty(bad);
    }

    [Fact]
    public void Every_record_loads_strictly_with_unique_ids_and_resolved_references_and_is_catalogued()
    {
        Assert.Empty(_pack.Records.Errors.Select(e => e.ToString()));
        var recordEntries = _pack.Catalog.Entries.Where(e => e.Kind == AssetKind.Record).ToList();
        // Equal counts, together with the lookup of each entry below, also rule out a record that
        // was read but is not in the catalogue.
        Assert.Equal(recordEntries.Count, _pack.Records.Records.Count);
        foreach (var e in recordEntries)
        {
            Assert.True(_pack.Records.Records.ContainsKey(e.Address), $"record {e.Address} not read");
            // A record's address is its file name without the extension, so gorro_01 must come
            // from gorro_01.json.
            Assert.Equal($"{e.Address}.json", _pack.Records.FileOf(e.Address));
        }
    }

    /// <summary>
    /// Walks an object's public properties by reflection and yields each AssetReference with its
    /// path, such as listSeleccionItems[1].imagen. It descends into list items but not into single
    /// nested objects. Lists whose element type is a reference target are skipped: those items are
    /// records of their own, which the caller visits under their own id, and following them would
    /// repeat findings under the wrong record.
    /// </summary>
    public static IEnumerable<(string Path, AssetReference Ref)> References(object o, string prefix = "")
    {
        foreach (var p in o.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // An indexer cannot be read without an index; GetValue would throw.
            if (p.GetIndexParameters().Length > 0) continue;
            var v = p.GetValue(o);
            if (v is AssetReference r) { yield return (prefix + p.Name, r); continue; }
            if (v is IList list && v is not string && !RecordTypes.IsReferenceTarget(p.PropertyType.GetGenericArguments().FirstOrDefault() ?? typeof(object)))
                for (var i = 0; i < list.Count; i++)
                    if (list[i] is { } item && !item.GetType().IsValueType && item is not string)
                        foreach (var x in References(item, $"{prefix}{p.Name}[{i}]."))
                            yield return x;
        }
    }

    [Fact]
    public void Every_picture_and_sound_reference_names_an_entry_of_its_kind()
    {
        var bad = new List<string>();
        foreach (var (id, record) in _pack.Records.Records)
            foreach (var (path, r) in References(record))
            {
                // An unset reference is allowed here; whether a field must be filled is decided by
                // other tests.
                if (!r.RuntimeKeyIsValid()) continue;
                var entry = _pack.Catalog.Find(r.RuntimeKey);
                // The expected kind comes from the field path: listSeleccionItems[0].locucionItem
                // must be a sound, listSeleccionItems[0].imagen a picture. A new sound field
                // without "locucion" in its path would be expected to hold a picture.
                var soundField = path.Contains("locucion", StringComparison.Ordinal);
                var expected = soundField ? AssetKind.Sound : AssetKind.Picture;
                if (entry == null) bad.Add($"{id}.{path}: {r.RuntimeKey} not in the catalogue");
                else if (entry.Kind != expected) bad.Add($"{id}.{path}: {r.RuntimeKey} is a {entry.Kind}");
                else if (!_pack.Catalog.Find(id)!.Dependencies.Contains(r.RuntimeKey)) bad.Add($"{id}: does not list {r.RuntimeKey} as a dependency");
            }
        Assert.Empty(bad);
    }

    [Fact]
    public void Every_narrated_text_has_its_clip()
    {
        var bad = new List<string>();
        // Two separate checks: non-blank text needs a clip, and a clip that is set must begin with
        // the Ogg marker "OggS", even if its text is blank. A key that is not in the catalogue
        // passes here, because the reference test reports it.
        void Need(string id, string field, string text, AssetReference clip)
        {
            if (text.Trim().Length > 0 && !clip.RuntimeKeyIsValid()) bad.Add($"{id}.{field}");
            if (clip.RuntimeKeyIsValid() && _pack.Catalog.Find(clip.RuntimeKey) is { } e &&
                !File.ReadAllBytes(Path.Combine(_pack.Dir, e.File)).AsSpan(0, 4).SequenceEqual("OggS"u8))
                bad.Add($"{id}.{field}: {e.File} is not an OGG stream");
        }
        foreach (var f in Fichas)
        {
            Assert.True(f.enunciado.Length > 0, $"{f.id} has no instruction");
            Need(f.id, "locucionEnunciadoSlot", f.enunciado, f.locucionEnunciadoSlot);
            Need(f.id, "locucionPlanteamiento", f.textoPlanteamiento, f.locucionPlanteamiento);
            if (f is FichaSelectionWithImages_SO im)
                foreach (var item in im.listSeleccionItems) Need(f.id, "locucionItem " + item.id, item.palabraVisibleInicio, item.locucionItem);
        }
        Assert.Empty(bad);
    }

    [Fact]
    public void Every_exercise_is_answerable()
    {
        var bad = new List<string>();
        foreach (var f in Fichas)
        {
            // The first matching arm wins, so the numeric keypad case has to stand before the
            // general FichaTest_SO one: its answer is a single digit such as "7" and its buttons
            // are not consulted. The other arms want exactly one option with the right id, so a
            // duplicated id fails like an absent one. A new exercise type falls to the last arm
            // and fails until it gets a rule.
            var ok = f switch
            {
                FichaTest_SO { botoneraNumerica: true } t => t.idRespuestaCorrecta.Length == 1 && char.IsAsciiDigit(t.idRespuestaCorrecta[0]),
                FichaTest_SO t => t.botones.Count(b => b.id == t.idRespuestaCorrecta) == 1 && t.botones.All(b => b.textoRespuesta.Length > 0),
                FichaSelectionWithButtons_SO b => b.listButtons.Count(x => x.id == b.idItemCorrecto) == 1 && b.listButtons.Count >= 2,
                FichaSelectionWithImages_SO im => im.listSeleccionItems.Count(x => x.id == im.idItemCorrecto) == 1 && im.listSeleccionItems.All(x => x.imagen.RuntimeKeyIsValid()),
                FichaVerbForms_SO v => v.listaOpciones.Count > 0 && v.listaOpciones.All(o => o.listaBotones.Count(b => b.id == o.idBotonCorrecto) == 1),
                _ => false,
            };
            if (!ok) bad.Add(f.id);
        }
        Assert.Empty(bad);
    }

    [Fact]
    public void Every_screen_table_holds_each_of_its_ids_in_three_languages()
    {
        // Maps each table id to the text ids its screen uses. Both sides of the comparison below
        // are sorted, so the order in the file is free, but an extra, absent or repeated id fails.
        var expected = JsonNode.Parse(File.ReadAllText(Path.Combine(_pack.RepoRoot, "content", "src", "texts", "EXPECTED_IDS.json")))!.AsObject();
        // The download popup's own table is read by this subsystem; it must be among the lists.
        Assert.Equal(new[] { "DOWNLOADS_PUEDES_DESCARGAR", "DOWNLOADS_NECESITAS_ESPACIO_LIBRE", "DOWNLOADS_DESCARGANDO_CONTENIDOS", "DOWNLOADS_DESCARGAR", "DOWNLOADS_CANCELAR_DESCARGA" }.Order(),
            expected["texts_downloads"]!.AsArray().Select(n => (string)n!).Order());
        var bad = new List<string>();
        foreach (var (tableId, ids) in expected)
        {
            var table = _pack.Records.Get<Translations_SO>(tableId);
            if (table == null) { bad.Add($"no table {tableId}"); continue; }
            foreach (var idText in ids!.AsArray().Select(n => (string)n!))
            {
                // An id must also be a member of the enum, since the table is queried by enum
                // value; without one there is nothing to look up.
                if (!Enum.TryParse<LocalizedTextsDefinitions>(idText, out var id)) { bad.Add($"{tableId}: unknown id {idText}"); continue; }
                var texts = table.GetTranslationsForTextId(id);
                // Text made of spaces counts as absent. Each language is reported on its own, so
                // an id with no text at all gives three findings.
                foreach (var lang in new[] { Language.Val, Language.Esp, Language.Eng })
                    if (!texts.Any(t => t.language == lang && t.translatedText.Trim().Length > 0)) bad.Add($"{tableId}: {idText} has no {lang} text");
            }
        }
        Assert.Empty(bad);
    }

    [Fact]
    public void Labels_follow_the_content_groups()
    {
        // An unknown address yields no labels, so the assertion fails on the label instead of on a
        // null.
        string[] L(string a) => _pack.Catalog.Find(a)?.Labels.ToArray() ?? Array.Empty<string>();
        Assert.All(_pack.Records.All<Slot_SO>(), s =>
        {
            Assert.Contains("PREMIUM", L(s.id));
            // The year label is the enum name in capitals: Tercero gives TERCERO.
            Assert.Contains(((Kora_Utils.Curso)s.curso).ToString().ToUpperInvariant(), L(s.id));
        });
        Assert.All(Fichas, f => Assert.Contains("PREMIUM", L(f.id)));
        var years = new[] { "PRIMERO", "SEGUNDO", "TERCERO", "CUARTO", "QUINTO", "SEXTO" };
        // Year labels belong to slots alone. A picture or sound carrying one has no record, so the
        // lookup gives null and the type check fails.
        Assert.All(_pack.Catalog.Entries.Where(e => e.Labels.Any(years.Contains)), e => Assert.IsType<Slot_SO>(_pack.Records.Records.GetValueOrDefault(e.Address)));
        // Records other than slots and exercises must be in the group a fresh install fetches
        // first.
        foreach (var record in _pack.Records.Records.Values.Where(r => r is not Slot_SO and not FichaBase_SO))
            Assert.Contains("PRELOAD", L(RecordTypes.IdOf(record)));
        Assert.Contains(_pack.Catalog.Entries, e => e.HasLabel("FREEMIUM") && e.Kind == AssetKind.Record);
        Assert.All(new[] { "art/ui/logo", "art/ui/star_on", "art/ui/padlock", "sounds/acierto", "FONT_MARLO" }, a => Assert.Contains("PRELOAD", L(a)));
    }

    [Fact]
    public void Years_robot_levels_costume_items_and_default_players_are_complete()
    {
        var years = _pack.Records.All<Curso_SO>().OrderBy(c => c.curso).ToList();
        // Comparing the sorted numbers with 1 to 6 catches a gap, a duplicate and an extra year in
        // one step.
        Assert.Equal(Enumerable.Range(1, 6), years.Select(c => (int)c.curso));
        Assert.All(years, y => Assert.Equal(3, y.descripcion.Select(d => d.language).Distinct().Count()));

        var levels = _pack.Records.All<RobotLevel_SO>().OrderBy(l => l.level).ToList();
        Assert.Equal(Enumerable.Range(1, 6), levels.Select(l => (int)l.level));
        // The thresholds must start at 0 and rise strictly. Zipping the list with itself shifted
        // by one compares neighbours, five pairs for six levels, so two equal thresholds fail.
        Assert.Equal(0f, levels[0].scoreRangeForLevel[0]);
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.First.scoreRangeForLevel[0] < p.Second.scoreRangeForLevel[0]));
        Assert.True(levels[^1].scoreRangeForLevel[0] <= 1200);
        Assert.All(levels, l => Assert.Equal(3, l.levelDescription.Count(t => t.translatedText.Length > 0)));

        var items = _pack.Records.All<AvatarItem_SO>().ToList();
        foreach (var (part, min) in new[] { (AvatarPart.Cara, 3), (AvatarPart.Cuerpo, 3), (AvatarPart.Traje, 3), (AvatarPart.Pelo, 3), (AvatarPart.Gorro, 3), (AvatarPart.Barba, 2), (AvatarPart.Gafas, 2) })
            Assert.True(items.Count(i => i.categoriaAvatarItem == part) >= min, $"fewer than {min} items for {part}");
        Assert.All(items, i => Assert.True(i.assetReferenceForImage.RuntimeKeyIsValid() && i.assetReferenceForButton.RuntimeKeyIsValid() && i.assetReferenceForPrize.RuntimeKeyIsValid(), i.id));

        var users = Assert.Single(_pack.Records.All<DefaultUser_SO>());
        Assert.Equal(4, users.listDefaultUsers.Count);
        // What a default player wears must be among the items available from the start, and those
        // must in turn be flagged disponibleDeInicio.
        Assert.All(users.listDefaultUsers, u => Assert.All(u.listCostumeItemsEquiped, i => Assert.Contains(i, users.listCostumeItemsAvailablesFromStart)));
        Assert.All(users.listCostumeItemsAvailablesFromStart, i => Assert.True(i.disponibleDeInicio, i.id));

        // Slots whose id ends in _R are exempt; any other slot must name an existing slot in
        // idSlotRefuerzo and give exactly one prize.
        Assert.All(_pack.Records.All<Slot_SO>().Where(s => !s.id.EndsWith("_R")), s =>
        {
            Assert.NotNull(_pack.Records.Get<Slot_SO>(s.idSlotRefuerzo));
            Assert.Single(s.listaRegalos);
        });
        Assert.NotNull(Assert.Single(_pack.Records.All<BodyToHead_SO>()));
        Assert.NotNull(Assert.Single(_pack.Records.All<FacialAnimationsData_SO>()));
        Assert.Equal(4, Assert.Single(_pack.Records.All<VerbButtonStyles_SO>()).listButtonStyles.Select(s => s.status).Distinct().Count());
    }

    [Fact]
    public void A_fresh_install_downloads_the_preload_group_from_the_shipped_pack_and_loads_the_default_players()
    {
        var data = Path.Combine(Path.GetTempPath(), "kora-packtest-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = new World();
            var catalog = new AssetCatalog(world, new AssetCatalogOptions { Remote = new FolderContentSource(_pack.Dir), CacheDirectory = Path.Combine(data, "content") });
            // Registered before anything is loaded, so that default_users comes back as a typed
            // record.
            catalog.RegisterDecoder(AssetKind.Record, ContentRecordDecoder.Decode);
            var download = catalog.DownloadDependencies("PRELOAD");
            // The operation is polled while RunUntil drives the world, so its status is read after
            // that call returns.
            SmallPack.RunUntil(world, () => download.IsDone, 60);
            Assert.Equal(AssetStatus.Succeeded, download.Status);
            // A remaining size of 0 shows that the whole group reached the cache, not just that
            // the download reported success.
            var size = catalog.GetDownloadSize("PRELOAD");
            SmallPack.RunUntil(world, () => size.IsDone);
            Assert.Equal(0L, size.Result);

            var users = catalog.LoadAsset("default_users");
            SmallPack.RunUntil(world, () => users.IsDone);
            var record = Assert.IsType<DefaultUser_SO>(users.Result);
            // The equipped items are records of their own, so a valid image key here shows that
            // the player's references were resolved to loaded items.
            Assert.All(record.listDefaultUsers[0].listCostumeItemsEquiped, i => Assert.True(i.assetReferenceForImage.RuntimeKeyIsValid()));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
