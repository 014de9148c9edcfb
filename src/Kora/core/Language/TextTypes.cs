using System.Text.Json.Serialization;

namespace Kora_Language
{
    public enum Language { Esp = 0, Val = 1, Eng = 2 }

    /// <summary>One text in one language.</summary>
    public class TextWithTranslation
    {
        public Language language { get; set; }
        public string translatedText { get; set; } = "";

        public TextWithTranslation() { }
        public TextWithTranslation(Language language, string text)
        {
            this.language = language;
            translatedText = text;
        }
    }

    /// <summary>One entry of a text table: an id and its texts, in any language order.</summary>
    public class LocalizedText
    {
        public LocalizedTextsDefinitions idLocalizedText { get; set; }
        public List<TextWithTranslation> translations { get; set; } = new();
    }
}
