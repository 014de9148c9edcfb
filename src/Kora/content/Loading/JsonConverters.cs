/*
 * Defines how colours, asset references and lists of records appear in JSON; RecordJson adds the
 * converters to its options. Colours and asset references convert in one step, but record lists
 * take two, because the records they name may not be available during reading.
 * RecordReferenceListConverter returns an empty list and notes it with its ids in the thread's
 * ReferenceCollector, so a collector must be begun before reading and its items taken up before
 * the lists are used.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kora.Engine;
using Kora.Engine.Assets;
using Kora_Regalos;

namespace Kora_Content
{
    /// <summary>"#RRGGBB" or "#RRGGBBAA"; also four numbers 0..1. Written as "#RRGGBBAA".</summary>
    public sealed class ColorJsonConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                var s = reader.GetString() ?? "";
                // Length 7 is the hash with six digits and 9 the hash with eight, so "#FF8000"
                // passes while the short form "#FFF" is rejected.
                if (!s.StartsWith('#') || (s.Length != 7 && s.Length != 9) || !s.Skip(1).All(Uri.IsHexDigit))
                    throw new JsonException($"not a colour \"{s}\" (use #RRGGBB or #RRGGBBAA)");
                return Color.FromHex(s);
            }
            if (reader.TokenType == JsonTokenType.StartArray)
            {
                var v = JsonSerializer.Deserialize<float[]>(ref reader) ?? Array.Empty<float>();
                // A null array has become an empty one and fails here on its length. Three numbers
                // are accepted, and alpha is then 1.
                if (v.Length is < 3 or > 4 || v.Any(x => x is < 0 or > 1)) throw new JsonException("a colour needs 3 or 4 numbers from 0 to 1");
                return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1);
            }
            throw new JsonException("a colour is written \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            // Clamps first, so each channel gives exactly two digits: 0.5 becomes 127.5, rounds to
            // 128 and is written "80"; 1.7 is written "FF".
            static string B(float f) => ((int)MathF.Round(Math.Clamp(f, 0, 1) * 255)).ToString("X2", CultureInfo.InvariantCulture);
            writer.WriteStringValue("#" + B(value.R) + B(value.G) + B(value.B) + B(value.A));
        }
    }

    /// <summary>An asset reference is its address; empty or null means none.</summary>
    public sealed class AssetReferenceJsonConverter : JsonConverter<AssetReference>
    {
        /// <summary>
        /// Without this the serializer would store null itself and not call Read; with it, a null
        /// in the file becomes an empty reference object.
        /// </summary>
        public override bool HandleNull => true;

        public override AssetReference Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return new AssetReference();
            if (reader.TokenType != JsonTokenType.String) throw new JsonException("an asset reference is an address text");
            return new AssetReference(reader.GetString());
        }

        public override void Write(Utf8JsonWriter writer, AssetReference value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.RuntimeKey);
    }

    /// <summary>
    /// A list of records written as their ids. Reading leaves the list empty and notes the ids with
    /// <see cref="ReferenceCollector"/>; the loader fills the list once every record is known.
    /// </summary>
    public sealed class RecordReferenceListConverter<T> : JsonConverter<List<T>> where T : class
    {
        public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a list of record ids was expected");
            var ids = new List<string>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // A null inside the array is rejected here as well, since its token is not a
                // string.
                if (reader.TokenType != JsonTokenType.String) throw new JsonException("a record reference is the record's id text");
                ids.Add(reader.GetString() ?? "");
            }
            var list = new List<T>();
            // The collector keeps this very list object, so later filling reaches the record that
            // holds it; returning a copy would leave the record's list empty. With no collector
            // begun, the ids are dropped.
            ReferenceCollector.Current?.Note(list, typeof(T), ids);
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var item in value)
                writer.WriteStringValue(item is Regalo_SO r ? r.GetRegaloId() : RecordTypes.IdOf(item));
            writer.WriteEndArray();
        }
    }

    public sealed class RecordReferenceListConverterFactory : JsonConverterFactory
    {
        /// <summary>
        /// Claims only lists whose item type is a reference target; lists of strings or of embedded
        /// objects keep the serializer's normal handling unless RecordTypes says otherwise.
        /// </summary>
        public override bool CanConvert(Type t) =>
            t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && RecordTypes.IsReferenceTarget(t.GetGenericArguments()[0]);

        public override JsonConverter CreateConverter(Type t, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(RecordReferenceListConverter<>).MakeGenericType(t.GetGenericArguments()[0]))!;
    }

    /// <summary>The record ids met while one record is read (one reader per thread at a time).</summary>
    public sealed class ReferenceCollector
    {
        /// <summary>
        /// One slot per thread, so parallel reads do not mix their ids. Begin, the reading and End
        /// must therefore run on the same thread.
        /// </summary>
        [ThreadStatic] private static ReferenceCollector? _current;
        public static ReferenceCollector? Current => _current;

        public sealed record Pending(System.Collections.IList List, Type ItemType, IReadOnlyList<string> Ids);
        public List<Pending> Items { get; } = new();

        public void Note(System.Collections.IList list, Type itemType, IReadOnlyList<string> ids) => Items.Add(new Pending(list, itemType, ids));

        /// <summary>
        /// Replaces a collector already in place instead of stacking it, so reads on one thread
        /// cannot be nested.
        /// </summary>
        public static ReferenceCollector Begin() => _current = new ReferenceCollector();
        public static void End() => _current = null;
    }
}
