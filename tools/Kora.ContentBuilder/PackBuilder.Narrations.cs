/*
 * Plans the spoken clips and later renders them to sound files. PlanNarrations chooses a text for
 * each narrated field, writes the clip address into the record and returns the address-to-text map
 * that RenderNarrations speaks in parallel. Planning has to come before labels are assigned and
 * records are serialised, because both read the addresses it sets.
 */
using System.Collections.Concurrent;
using System.Text;
using Kora.Engine.Assets;
using Kora_Content;
using Kora_Visores;

namespace Kora.ContentBuilder;

/// <summary>Which texts are spoken, and speaking them.</summary>
internal sealed partial class PackBuilder
{

    /// <summary>Which text each narrated field speaks; fills the record fields with the clip addresses.</summary>
    private Dictionary<string, string> PlanNarrations(RecordSet set, Sources sources)
    {
        var clips = new Dictionary<string, string>(StringComparer.Ordinal);   // address → text
        // A companion text wins over the written one even when it is empty, which is how authors
        // silence a field. Blank text after trimming yields null, and Clip turns that into an
        // empty reference.
        string? TextFor(string id, string field, string written)
        {
            var text = sources.NarrationTexts.TryGetValue((id, field), out var t) ? t : written;
            text = text.Trim();
            return text.Length == 0 ? null : text;
        }
        AssetReference Clip(string? text)
        {
            if (text == null) return new AssetReference();
            // The address comes from the text alone, so fields with the same text share one clip
            // and it is spoken once.
            var address = "sounds/narr/" + Narrator.KeyFor(text)[..20];
            clips[address] = text;
            return new AssetReference(address);
        }
        foreach (var f in set.All<FichaBase_SO>())
        {
            // A reference the author already set is kept; only fields without a valid one get a
            // generated clip.
            if (!f.locucionEnunciadoSlot.RuntimeKeyIsValid()) f.locucionEnunciadoSlot = Clip(TextFor(f.id, "locucionEnunciadoSlot", f.enunciado));
            if (!f.locucionPlanteamiento.RuntimeKeyIsValid()) f.locucionPlanteamiento = Clip(TextFor(f.id, "locucionPlanteamiento", f.textoPlanteamiento));
            if (f is FichaSelectionWithImages_SO im)
                for (var i = 0; i < im.listSeleccionItems.Count; i++)
                {
                    var item = im.listSeleccionItems[i];
                    // The path must match the key built when the source was read, for example
                    // "listSeleccionItems[0].locucionItem", or the companion text is not found.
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
        // A clip that fails does not stop the others, so one run reports the failures together.
        Parallel.ForEach(clips, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, kv =>
        {
            try { results[kv.Key] = narrator.Speak(kv.Value); }
            catch (Exception e) { failures.Add($"\"{kv.Value}\": {e.Message}"); }
        });
        foreach (var f in failures) _errors.Add(new ContentError("(narration)", "", "", f));
        foreach (var (address, bytes) in results.OrderBy(k => k.Key, StringComparer.Ordinal))
            AddFile(address, AssetKind.Sound, address + ".ogg", bytes);
    }
}
