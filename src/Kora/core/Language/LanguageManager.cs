using Kora.Engine.Platform;
using Kora_Utils;

namespace Kora_Language
{
    /// <summary>Looks texts up by id in the current language. The game runs in Valencian.</summary>
    public class LanguageManager : Singleton<LanguageManager>
    {
        /// <summary>The shared table (the general texts), set with the manager's object.</summary>
        public List<LocalizedText> listTranslations = new();

        public Language CurrentLanguage { get; set; } = Language.Val;

        protected override void Awake()
        {
            CurrentLanguage = Language.Val;
            if (!Register()) return;
            loaded = true;
        }

        /// <summary>The first text of the current language in the shared table; entries without it do not end the search.</summary>
        public string GetTranslationForTextDefinition(LocalizedTextsDefinitions id)
        {
            foreach (var entry in listTranslations)
            {
                if (entry.idLocalizedText != id) continue;
                foreach (var t in entry.translations)
                    if (t.language == CurrentLanguage) return t.translatedText;
            }
            Log.Error("[LanguageManager] ERROR: No se ha encontrado traduccion para el id: " + id);
            return "";
        }

        /// <summary>The text of the current language from one entry's translations.</summary>
        public string GetTranslationForListOfTexts(List<TextWithTranslation> list)
        {
            foreach (var t in list)
                if (t.language == CurrentLanguage) return t.translatedText;
            Log.Error("[LanguageManager] ERROR: No se ha encontrado traduccion en la lista para el idioma actual");
            return "";
        }
    }
}
