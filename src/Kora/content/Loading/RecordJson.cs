using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Kora_Content
{
    /// <summary>The JSON form of content records: system field names, enums by name, colours as hex, references as ids.</summary>
    public static class RecordJson
    {
        public const string TypeTag = "$type";

        private static JsonSerializerOptions Make(bool strict) => new()
        {
            Converters = { new JsonStringEnumConverter(), new ColorJsonConverter(), new AssetReferenceJsonConverter(), new RecordReferenceListConverterFactory() },
            UnmappedMemberHandling = strict ? JsonUnmappedMemberHandling.Disallow : JsonUnmappedMemberHandling.Skip,
            WriteIndented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            IncludeFields = false,
        };

        /// <summary>Unknown fields are errors (the builder).</summary>
        public static readonly JsonSerializerOptions Strict = Make(true);
        /// <summary>Unknown fields are ignored (the game, so newer content still loads).</summary>
        public static readonly JsonSerializerOptions Lenient = Make(false);

        /// <summary>The record as the pack stores it: "$type" first, then every field; stable bytes for the same record.</summary>
        public static string Write(object record)
        {
            var body = JsonSerializer.SerializeToNode(record, record.GetType(), Strict) as JsonObject ?? new JsonObject();
            var o = new JsonObject { [TypeTag] = RecordTypes.NameOf(record) };
            if (body["id"] is { } id) { body.Remove("id"); o["id"] = id; }
            foreach (var (k, v) in body.ToList())
            {
                body.Remove(k);
                o[k] = v;
            }
            return o.ToJsonString(Strict).Replace("\r\n", "\n") + "\n";
        }
    }
}
