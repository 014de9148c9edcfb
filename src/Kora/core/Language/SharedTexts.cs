/*
 * Reads the embedded JSON text table into a list of LocalizedText. A missing resource or malformed
 * JSON is logged and gives a new empty list, so callers of Load get a list in these cases too.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kora.Engine.Platform;

namespace Kora_Language
{
    /// <summary>The general texts, shipped with the program so the start screen can speak before any download.</summary>
    public static class SharedTexts
    {
        private const string ResourceName = "Kora.core.Language.varios.json";

        /// <summary>
        /// Enums may be written by name; property names must match in case, or the value is ignored
        /// and the default stays.
        /// </summary>
        public static readonly JsonSerializerOptions JsonOptions = new()
        {
            Converters = { new JsonStringEnumConverter() },
            PropertyNameCaseInsensitive = false,
        };

        public static List<LocalizedText> Load()
        {
            using var stream = typeof(SharedTexts).Assembly.GetManifestResourceStream(ResourceName);
            if (stream == null)
            {
                Log.Error("[LanguageManager] ERROR: shared text table missing from the build.");
                return new List<LocalizedText>();
            }
            try
            {
                var table = JsonSerializer.Deserialize<Translations_SO>(stream, JsonOptions);
                // The JSON literal null deserializes to a null table, which also becomes an empty
                // list.
                return table?.listTranslations ?? new List<LocalizedText>();
            }
            catch (JsonException e)
            {
                Log.Error("[LanguageManager] ERROR: shared text table unreadable: " + e.Message);
                return new List<LocalizedText>();
            }
        }
    }
}
