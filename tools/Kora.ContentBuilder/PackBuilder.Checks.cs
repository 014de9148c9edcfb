/*
 * Checks a set of content records and collects the problems in _errors instead of throwing, so one
 * run can report them all. CheckStructure follows the ids between years, units and exercises and
 * makes sure that an exercise can be answered. CheckAssetReferences looks at the picture and sound
 * addresses and at the files behind them. It needs the Twemoji folder for emoji addresses, and
 * NeedsEmoji tells whether the set has any.
 */
using System.Collections.Concurrent;
using System.Text;
using Kora.Engine.Assets;
using Kora_Content;
using Kora_Visores;

namespace Kora.ContentBuilder;

/// <summary>Validation of references, structure and answerability.</summary>
internal sealed partial class PackBuilder
{

    /// <summary>
    /// The file is found from the record's id, so the id passed must be that of the record to be
    /// corrected.
    /// </summary>
    private void Error(RecordSet set, string id, string field, string message) =>
        _errors.Add(new ContentError(set.FileOf(id), id, field, message));

    /// <summary>
    /// Goes through units, then years, then exercises. Links are checked from both ends, so one
    /// wrong id can give more than one error.
    /// </summary>
    private void CheckStructure(RecordSet set)
    {
        foreach (var slot in set.All<Slot_SO>())
        {
            for (var i = 0; i < slot.idFichasEnEsteSlot.Count; i++)
            {
                var f = set.Get<FichaBase_SO>(slot.idFichasEnEsteSlot[i]);
                // A missing exercise is reported on the unit that lists it, but a wrong idSlot on
                // the exercise, since that is where the correction belongs.
                if (f == null) Error(set, slot.id, $"idFichasEnEsteSlot[{i}]", $"no exercise with id \"{slot.idFichasEnEsteSlot[i]}\"");
                else if (f.idSlot != slot.id) Error(set, f.id, "idSlot", $"\"{f.idSlot}\" but the exercise is listed by unit \"{slot.id}\"");
            }
            // An empty id means that the unit has no reinforcement unit.
            if (slot.idSlotRefuerzo.Length > 0 && set.Get<Slot_SO>(slot.idSlotRefuerzo) == null)
                Error(set, slot.id, "idSlotRefuerzo", $"no unit with id \"{slot.idSlotRefuerzo}\"");
            if (slot.curso is < 1 or > 6) Error(set, slot.id, "curso", "must be 1 to 6");
            if (slot.NumFichasAResolver < 1) Error(set, slot.id, "NumFichasAResolver", "must be at least 1");
        }
        // A year may list only units that exist and carry the same year number, so a unit of year
        // 3 listed under year 2 is an error.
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
            // Exercise types without a case here get just the two general checks above.
            switch (f)
            {
                // Must stand before the plain FichaTest_SO case, which would otherwise catch
                // keypad tests and look for the answer among buttons. "7" passes; "12" and an
                // empty answer do not.
                case FichaTest_SO t when t.botoneraNumerica:
                    if (t.idRespuestaCorrecta.Length != 1 || !char.IsAsciiDigit(t.idRespuestaCorrecta[0]))
                        Error(set, f.id, "idRespuestaCorrecta", "a keypad answer is one digit");
                    break;
                case FichaTest_SO t:
                    Unique(set, f.id, "botones", t.botones.Select(b => b.id));
                    // Also catches an empty button list, as no button can then match.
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
                    // Each line has its own buttons, so its answer must be among those and not
                    // merely somewhere in the exercise.
                    for (var i = 0; i < v.listaOpciones.Count; i++)
                        if (!v.listaOpciones[i].listaBotones.Any(b => b.id == v.listaOpciones[i].idBotonCorrecto))
                            Error(set, f.id, $"listaOpciones[{i}].idBotonCorrecto", $"{v.listaOpciones[i].idBotonCorrecto} is not the id of one of the line's buttons");
                    break;
            }
        }
    }

    private void Unique(RecordSet set, string id, string field, IEnumerable<string> ids)
    {
        // Grouping gives one error per repeated id, even if it occurs three times.
        foreach (var dup in ids.GroupBy(x => x).Where(g => g.Count() > 1))
            Error(set, id, field, $"id \"{dup.Key}\" used twice");
    }

    /// <summary>
    /// Looks at the prefix alone, so a malformed emoji address counts too; CheckAssetReferences
    /// reports it later.
    /// </summary>
    private static bool NeedsEmoji(RecordSet set) =>
        set.Records.Values.SelectMany(RecordWalker.AssetReferences).Any(r => r.Reference.RuntimeKey.StartsWith("emoji:"));

    /// <summary>
    /// The order of the branches matters: the rule for narrated fields comes first, and a narrated
    /// field that names a sound then goes on to the file check for sounds. With twemoji null, every
    /// well-formed emoji address is an error.
    /// </summary>
    private void CheckAssetReferences(RecordSet set, string? twemoji)
    {
        foreach (var record in set.Records.Values)
        {
            var id = RecordTypes.IdOf(record);
            foreach (var (path, r, _, _) in RecordWalker.AssetReferences(record))
            {
                var key = r.RuntimeKey;
                // An empty address means that nothing was chosen, which is allowed here.
                if (key.Length == 0) continue;
                if (SourceReader.NarratedFields.Any(f => path.EndsWith(f, StringComparison.Ordinal)) && !key.StartsWith("sounds/"))
                    Error(set, id, path, $"a narration is generated (leave the field out) or names a sound \"sounds/…\", not \"{key}\"");
                else if (key.StartsWith("art/"))
                {
                    // The path test comes first, so an address it turns down is never looked up on
                    // disk.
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

    /// <summary>
    /// The address already contains its folder: "art/x" becomes art/x.svg under the source folder.
    /// </summary>
    private string SvgPath(string address) => Path.Combine(_src, address + ".svg");
}
