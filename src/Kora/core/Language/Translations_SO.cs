using Kora_Language;

/// <summary>The text table of one screen or popup.</summary>
public class Translations_SO
{
    /// <summary>The record's address in the asset catalogue.</summary>
    public string id { get; set; } = "";
    public List<LocalizedText> listTranslations { get; set; } = new();

    /// <summary>The translations of the first entry with this id; a new empty list when there is none.</summary>
    public List<TextWithTranslation> GetTranslationsForTextId(LocalizedTextsDefinitions id)
    {
        foreach (var entry in listTranslations)
            if (entry.idLocalizedText == id) return entry.translations;
        return new List<TextWithTranslation>();
    }
}
