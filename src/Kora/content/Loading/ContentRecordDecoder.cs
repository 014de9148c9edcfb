/*
 * Reads one record from its bytes, logs the problems found and fills in its references through the
 * dependency lookup; ContentSetup registers Decode with the catalogue for record entries.
 * Unreadable bytes throw, while an id mismatch is only a warning.
 */
using Kora.Engine.Assets;
using Kora.Engine.Platform;

namespace Kora_Content
{
    /// <summary>Turns a record entry of the catalogue into its record; the records it names are already loaded.</summary>
    public static class ContentRecordDecoder
    {
        public static object Decode(CatalogEntry entry, byte[] bytes, Func<string, object?> dependency)
        {
            var errors = new List<ContentError>();
            var parsed = RecordReader.Read(bytes, entry.File, errors);
            foreach (var e in errors) Log.Error("[ContentLoader] ERROR: " + e);
            if (parsed == null) throw new InvalidDataException(errors.Count > 0 ? errors[0].ToString() : "unreadable record");
            if (parsed.Id != entry.Address)
                Log.Warning($"[ContentLoader] ATENCION: {entry.File}: record id \"{parsed.Id}\" differs from its address \"{entry.Address}\"");
            // A separate list, so that reading errors already logged are not logged twice.
            var refErrors = new List<ContentError>();
            ReferenceResolver.Resolve(parsed, dependency, refErrors);
            foreach (var e in refErrors) Log.Error("[ContentLoader] ERROR: " + e);
            return parsed.Record;
        }
    }
}
