/*
 * Decides which content groups each record belongs to and which addresses it depends on.
 * AssignLabelsAndDependencies walks the records, passes their group labels on to the assets they
 * use, and fills _labels and _deps for the catalogue. It relies on narration clips already being
 * set in the records, since it finds them as ordinary asset references.
 */
using System.Collections.Concurrent;
using System.Text;
using Kora.Engine.Assets;
using Kora_Content;
using Kora_Visores;

namespace Kora.ContentBuilder;

/// <summary>Content groups and catalogue dependencies.</summary>
internal sealed partial class PackBuilder
{

    private void Label(string address, params string[] labels)
    {
        // Labels accumulate over calls: a picture used by both a preload record and a unit ends up
        // with PRELOAD and PREMIUM.
        if (!_labels.TryGetValue(address, out var set)) _labels[address] = set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var l in labels) set.Add(l);
    }

    private void AssignLabelsAndDependencies(RecordSet set)
    {
        // Picks one free unit per categoria among those with curso 1 whose id does not end in
        // "_R". With numero 3, 1 and 2 the unit numbered 1 wins, and equal numbers are settled by
        // id.
        var freemiumUnits = set.All<Slot_SO>().Where(s => s.curso == 1 && !s.id.EndsWith("_R"))
            .GroupBy(s => s.categoria).Select(g => g.OrderBy(s => s.numero).ThenBy(s => s.id, StringComparer.Ordinal).First().id)
            .ToHashSet(StringComparer.Ordinal);
        foreach (var record in set.Records.Values)
        {
            var id = RecordTypes.IdOf(record);
            // Clamp keeps curso inside YearLabels: 9 gives SEXTO, while 0 gives the empty label
            // that is filtered out below.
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
            // The walker returns AssetReference properties only, so links to other records by id
            // are added here by hand.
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
}
