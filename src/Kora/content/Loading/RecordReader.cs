/*
 * Turns one JSON record into a typed object, or into an added ContentError and a null result. The
 * byte overload parses the text and hands the object to the other overload, which takes out the
 * type tag and id, deserializes into the type found in RecordTypes, then checks the outcome. Ids
 * of other records are gathered meanwhile by ReferenceCollector and leave in the ParsedRecord
 * unresolved; RecordSet.From later passes them to ReferenceResolver.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kora_Visores;

namespace Kora_Content
{
    /// <summary>One record read from JSON, with the record ids it refers to still to be looked up.</summary>
    public sealed class ParsedRecord
    {
        public required string File { get; init; }
        public required string Id { get; init; }
        public required object Record { get; init; }
        public required IReadOnlyList<ReferenceCollector.Pending> References { get; init; }
    }

    /// <summary>Reads one record object: its "$type", its "id" and its fields. Never throws; problems become errors.</summary>
    public static class RecordReader
    {
        public static ParsedRecord? Read(byte[] json, string file, List<ContentError> errors, bool strict = false)
        {
            JsonNode? node;
            try { node = JsonNode.Parse(Encoding.UTF8.GetString(json)); }
            catch (JsonException e)
            {
                errors.Add(new ContentError(file, "", "", "malformed JSON: " + e.Message));
                return null;
            }
            if (node is not JsonObject obj)
            {
                errors.Add(new ContentError(file, "", "", "a record must be a JSON object"));
                return null;
            }
            return Read(obj, file, errors, strict);
        }

        public static ParsedRecord? Read(JsonObject source, string file, List<ContentError> errors, bool strict = false)
        {
            // The tag is removed below, so the work is done on a copy and the caller's object
            // stays whole.
            var obj = (JsonObject)source.DeepClone();
            // A missing or non-text id reads as empty here and is refused only after the type
            // checks, so type errors can still carry the id.
            var id = obj["id"] is JsonValue idv && idv.TryGetValue<string>(out var s) ? s : "";
            var typeName = obj[RecordJson.TypeTag] is JsonValue tv && tv.TryGetValue<string>(out var t) ? t : null;
            obj.Remove(RecordJson.TypeTag);
            if (typeName == null)
            {
                errors.Add(new ContentError(file, id, RecordJson.TypeTag, "missing record type"));
                return null;
            }
            if (!RecordTypes.ByName.TryGetValue(typeName, out var type))
            {
                errors.Add(new ContentError(file, id, RecordJson.TypeTag, $"unknown record type \"{typeName}\""));
                return null;
            }
            if (id.Length == 0)
            {
                errors.Add(new ContentError(file, "", "id", "missing id (a non-empty text)"));
                return null;
            }

            var collector = ReferenceCollector.Begin();
            object? record;
            try
            {
                record = obj.Deserialize(type, strict ? RecordJson.Strict : RecordJson.Lenient);
            }
            catch (JsonException e)
            {
                errors.Add(new ContentError(file, id, FieldOf(e.Path), Clean(e.Message)));
                return null;
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
            {
                errors.Add(new ContentError(file, id, "", e.Message));
                return null;
            }
            finally
            {
                // Runs on the failing returns too, so a bad record does not leave its collector
                // open for the next Read.
                ReferenceCollector.End();
            }
            if (record == null)
            {
                errors.Add(new ContentError(file, id, "", "empty record"));
                return null;
            }
            if (NullFieldCheck.FirstNull(record) is { } nullField)
            {
                errors.Add(new ContentError(file, id, nullField, "null is not a value (leave the field out for its default)"));
                return null;
            }
            // KindFor must lead back to the class named by the tag. A FichaVerbForms_SO passes
            // with VERBOS_HORIZONTAL or VERBOS_VERTICAL, but with TEST_BOTONERA KindFor gives
            // FichaTest_SO and the record is refused.
            if (record is FichaBase_SO ficha && FichaBase_SO.KindFor(ficha.tipo) != type)
            {
                errors.Add(new ContentError(file, id, "tipo", $"tipo {ficha.tipo} is not played by a {typeName}"));
                return null;
            }
            return new ParsedRecord { File = file, Id = id, Record = record, References = collector.Items };
        }

        /// <summary>
        /// Drops the JSON root: "$.botones[0].fuente" gives "botones[0].fuente", and a bare "$"
        /// gives empty text.
        /// </summary>
        private static string FieldOf(string? path) => string.IsNullOrEmpty(path) ? "" : path.StartsWith("$.") ? path[2..] : path.TrimStart('$');

        private static string Clean(string message)
        {
            // JsonException messages can append path and position after the reason; the path is
            // already reported as the field, so only the reason is kept.
            var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
            return cut > 0 ? message[..cut] : message;
        }
    }
}
