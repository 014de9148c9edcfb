/*
 * Checks how texts are looked up by id and language, and that the shipped table and the id numbers
 * stay complete and stable. Lookups go two ways: the manager searches its own shared list by id,
 * while a screen table first returns the translations for an id and the manager then picks the
 * current language from them. The two ways log different errors, and both give empty text on
 * failure. Entry and Make build small tables, so most tests do not depend on the shipped data.
 */
using Kora.Tests.Support;
using Kora_Language;

namespace Kora.Tests.Core;

public class LanguageManagerTests
{
    private static LocalizedText Entry(LocalizedTextsDefinitions id, params (Language, string)[] texts) => new()
    {
        idLocalizedText = id,
        translations = texts.Select(t => new TextWithTranslation(t.Item1, t.Item2)).ToList(),
    };

    /// <summary>
    /// Replaces the manager's list after it has been added, so a test sees only the entries it
    /// passes; with none, the shared table is empty.
    /// </summary>
    private static LanguageManager Make(TestGame game, params LocalizedText[] entries)
    {
        var lm = game.World.CreateObject("lang").AddComponent<LanguageManager>();
        lm.listTranslations = entries.ToList();
        return lm;
    }

    [Fact]
    public void Runs_in_valencian_and_is_ready_at_once()
    {
        using var game = new TestGame();
        var lm = Make(game);
        Assert.Equal(Language.Val, lm.CurrentLanguage);
        Assert.True(LanguageManager.IsInitialized);
    }

    [Fact]
    public void Shared_table_search_goes_on_past_an_entry_without_the_language_and_takes_the_first_match()
    {
        using var game = new TestGame();
        // The first entry has the right id but only Spanish, so the search must go on. The second
        // has Valencian and wins over the third, and since a text was found nothing may be logged.
        var lm = Make(game,
            Entry(LocalizedTextsDefinitions.VARIOS_SI, (Language.Esp, "Sí")),
            Entry(LocalizedTextsDefinitions.VARIOS_SI, (Language.Val, "Sí, segon")),
            Entry(LocalizedTextsDefinitions.VARIOS_SI, (Language.Val, "tercer")));
        Assert.Equal("Sí, segon", lm.GetTranslationForTextDefinition(LocalizedTextsDefinitions.VARIOS_SI));
        Assert.Empty(game.Log.Lines);
    }

    [Fact]
    public void Missing_id_in_the_shared_table_gives_empty_text_and_names_the_id()
    {
        using var game = new TestGame();
        var lm = Make(game);
        Assert.Equal("", lm.GetTranslationForTextDefinition(LocalizedTextsDefinitions.VARIOS_NO));
        Assert.True(game.Log.Contains("[LanguageManager] ERROR: No se ha encontrado traduccion para el id: VARIOS_NO"));
    }

    [Fact]
    public void Screen_table_without_the_language_or_the_id_gives_empty_text_and_the_list_error()
    {
        using var game = new TestGame();
        var lm = Make(game);
        // HOME_ROBOT exists without Valencian, while HOME_PERFIL is not in the table at all. Both
        // must end in the same list error, hence the count of 2, and not in the shared-table
        // message that names the id.
        var table = new Translations_SO { listTranslations = { Entry(LocalizedTextsDefinitions.HOME_ROBOT, (Language.Esp, "Robot"), (Language.Eng, "Robot")) } };
        Assert.Equal("", lm.GetTranslationForListOfTexts(table.GetTranslationsForTextId(LocalizedTextsDefinitions.HOME_ROBOT)));
        Assert.Equal("", lm.GetTranslationForListOfTexts(table.GetTranslationsForTextId(LocalizedTextsDefinitions.HOME_PERFIL)));
        Assert.Equal(2, game.Log.Count("[LanguageManager] ERROR: No se ha encontrado traduccion en la lista para el idioma actual"));
        Assert.False(game.Log.Contains("para el id: "));
    }

    [Fact]
    public void Id_156_reads_each_tables_own_text()
    {
        using var game = new TestGame();
        var lm = Make(game, SharedTexts.Load().ToArray());
        var costume = new Translations_SO { listTranslations = { Entry(LocalizedTextsDefinitions.COSTUMES_APELLIDOS, (Language.Val, "Cognoms")) } };
        // Two names share one number, so the id alone does not settle the text: the table being
        // asked does. The shared table gives "Descarregant" and the costume table "Cognoms".
        Assert.Equal((int)LocalizedTextsDefinitions.VARIOS_DESCARGANDO, (int)LocalizedTextsDefinitions.COSTUMES_APELLIDOS);
        Assert.Equal("Descarregant", lm.GetTranslationForTextDefinition(LocalizedTextsDefinitions.VARIOS_DESCARGANDO));
        Assert.Equal("Cognoms", lm.GetTranslationForListOfTexts(costume.GetTranslationsForTextId(LocalizedTextsDefinitions.COSTUMES_APELLIDOS)));
    }

    [Fact]
    public void Shipped_shared_table_has_every_general_id_in_three_languages()
    {
        var table = SharedTexts.Load();
        // Goes by names rather than values, because an id with two names could be reported under
        // the other one and miss the prefix filter.
        var general = Enum.GetNames<LocalizedTextsDefinitions>().Where(n => n.StartsWith("VARIOS_")).Select(Enum.Parse<LocalizedTextsDefinitions>);
        foreach (var id in general)
        {
            // SingleOrDefault gives null for a missing entry, which the next line reports, but
            // throws on two entries with the same id, so duplicates fail as well.
            var entry = table.SingleOrDefault(e => e.idLocalizedText == id);
            Assert.True(entry != null, $"{id} missing");
            // A missing language yields null through the ?. and fails like a blank text; a
            // language listed twice throws.
            foreach (var lang in Enum.GetValues<Language>())
                Assert.False(string.IsNullOrWhiteSpace(entry!.translations.SingleOrDefault(t => t.language == lang)?.translatedText), $"{id} has no {lang}");
        }
    }

    [Fact]
    public void Text_ids_keep_their_numbers()
    {
        // The numbers are the keys of the stored tables; a renumbering would break every table.
        var expected = new Dictionary<LocalizedTextsDefinitions, int>
        {
            [LocalizedTextsDefinitions.VARIOS_DISFRAZ] = 0, [LocalizedTextsDefinitions.VARIOS_EMPEZAMOS] = 159,
            [LocalizedTextsDefinitions.HOME_SESION] = 173, [LocalizedTextsDefinitions.VISOR_ROBOTMESSAGES_PREGUNTAS_MAS_COMPLICADAS] = 152,
            [LocalizedTextsDefinitions.ROBOT_BOTTOM_LINE3] = 50, [LocalizedTextsDefinitions.COSTUMES_NOMBRE] = 155,
            [LocalizedTextsDefinitions.REGISTER_EXITO] = 118, [LocalizedTextsDefinitions.SCHOOL_ERROR_CODIGO_ALUMNO_LONGITUD] = 77,
            [LocalizedTextsDefinitions.LOGIN_SESION] = 174, [LocalizedTextsDefinitions.LOGIN_MESSAGE_CONTRASEÑA_INCORRECTA] = 125,
            [LocalizedTextsDefinitions.SELECT_PLAYER_MESSAGE_CONFIRMACION_BORRADO_TITLE] = 153, [LocalizedTextsDefinitions.SLOTS_CURSO_COMPLETADO] = 141,
            [LocalizedTextsDefinitions.PARENTAL_CONTROL_PARENTAL] = 146, [LocalizedTextsDefinitions.DOWNLOADS_CANCELAR_DESCARGA] = 170,
        };
        foreach (var (id, n) in expected) Assert.Equal(n, (int)id);
        // Counts names, so two names for one number count twice. Adding or removing an id means
        // changing this total.
        Assert.Equal(119, Enum.GetNames<LocalizedTextsDefinitions>().Length);
    }
}
