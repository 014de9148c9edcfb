/*
 * Pins down how JSON becomes typed records, using small inline documents instead of the shipped
 * pack. Read takes one document through RecordReader and shows defaults, value formats and field
 * errors; Set reads several and hands them to RecordSet.From, which links references and detects
 * duplicate ids. Problems are collected as ContentError entries in a list passed in, so the tests
 * check that list along with the returned record.
 */
using System.Text;
using Kora.Engine;
using Kora_Content;
using Kora_Language;
using Kora_Storage;
using Kora_User;
using Kora_Visores;

namespace Kora.Tests.Content;

public class RecordLoaderTests
{
    /// <summary>
    /// The fixed name f.json is what the bad-record test expects in ContentError.File. A rejected
    /// document gives null and adds to errors; strict turns unknown fields into errors.
    /// </summary>
    private static ParsedRecord? Read(string json, List<ContentError> errors, bool strict = false) =>
        RecordReader.Read(Encoding.UTF8.GetBytes(json), "f.json", errors, strict);

    /// <summary>
    /// OfType drops the nulls of rejected documents. The same error list goes on to RecordSet.From,
    /// so reading and linking errors end up together in set.Errors. Argument order is kept, which
    /// the duplicate test relies on.
    /// </summary>
    private static RecordSet Set(params (string file, string json)[] files)
    {
        var errors = new List<ContentError>();
        var parsed = files.Select(f => RecordReader.Read(Encoding.UTF8.GetBytes(f.json), f.file, errors)).OfType<ParsedRecord>().ToList();
        return RecordSet.From(parsed, errors);
    }

    [Fact]
    public void Fields_left_out_take_the_record_defaults()
    {
        var errors = new List<ContentError>();
        // Nothing but the type and id is given, so the values below are the defaults. Sources may
        // leave these fields out, so changing a default changes the meaning of such records.
        var slot = (Slot_SO)Read("""{"$type":"Slot_SO","id":"U1"}""", errors)!.Record;
        Assert.Empty(errors);
        Assert.Equal((10, 4, CategoriaSlot.ORTOGRAFIA, false, ""), (slot.NumFichasAResolver, slot.numComodines, slot.categoria, slot.blocked, slot.textoAyuda));
        Assert.False(slot.icono.RuntimeKeyIsValid());

        var test = (FichaTest_SO)Read("""{"$type":"FichaTest_SO","id":"F1"}""", errors)!.Record;
        Assert.Equal((TFicha.TEST_BOTONERA, 2, FontSizesForFichas.Grande), (test.tipo, test.botones.Count, test.textoContenedorResultado));

        var item = (AvatarItem_SO)Read("""{"$type":"AvatarItem_SO","id":"x"}""", errors)!.Record;
        Assert.Equal(AvatarPart.Cuerpo, item.categoriaAvatarItem);
        Assert.Equal("EsChico", ((FacialAnimationsData_SO)Read("""{"$type":"FacialAnimationsData_SO","id":"faces"}""", errors)!.Record).triggerNameForSwitchFaceGender);
    }

    [Fact]
    public void Enums_by_name_or_number_colours_in_hex_and_addresses_are_read()
    {
        var errors = new List<ContentError>();
        // Mixes both enum forms ("Val" and 2) and both colour lengths. Six digits mean full
        // opacity; in #00000080 the last pair is alpha, 0x80 = 128, or 128/255, about 0.502.
        var curso = (Curso_SO)Read("""
            {"$type":"Curso_SO","id":"curso_1","curso":"Tercero","primaryColor":"#FF8000","secondaryColor":"#00000080",
             "icono":"art/cursos/mascot_3","descripcion":[{"language":"Val","translatedText":"Tercer"},{"language":2,"translatedText":"Third"}]}
            """, errors)!.Record;
        Assert.Empty(errors);
        Assert.Equal(Kora_Utils.Curso.Tercero, curso.curso);
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), curso.primaryColor);
        Assert.Equal(128 / 255f, curso.secondaryColor.A, 3);
        Assert.Equal("art/cursos/mascot_3", curso.icono.RuntimeKey);
        Assert.Equal(Language.Eng, curso.descripcion[1].language);

        // For an asset reference, null means "none" and reads without error, unlike the null
        // lists, items and strings rejected further down.
        var noIcon = (Slot_SO)Read("""{"$type":"Slot_SO","id":"U","icono":null}""", errors)!.Record;
        Assert.False(noIcon.icono.RuntimeKeyIsValid());

        var verbs = (FichaVerbForms_SO)Read("""{"$type":"FichaVerbForms_SO","id":"V","tipo":4}""", errors)!.Record;
        Assert.Equal(TFicha.VERBOS_VERTICAL, verbs.tipo);
    }

    [Fact]
    public void Written_records_read_back_to_the_same_bytes()
    {
        var errors = new List<ContentError>();
        var json = """{"$type":"FichaTest_SO","id":"F","botones":[{"id":"a","textoRespuesta":"à","colorTextoBoton":"#102030"}],"idRespuestaCorrecta":"a"}""";
        var once = RecordJson.Write(Read(json, errors)!.Record);
        // The source text itself is not compared, because writing normalises it: #102030 becomes
        // #102030FF. What must hold is that a written record, read and written again, does not
        // change. The strict read also proves that the writer emits no field the reader does not
        // know.
        var twice = RecordJson.Write(Read(once, errors, strict: true)!.Record);
        Assert.Empty(errors);
        Assert.Equal(once, twice);
        Assert.StartsWith("{\n  \"$type\": \"FichaTest_SO\"", once);
        Assert.Contains("\"#102030FF\"", once);
    }

    /// <summary>
    /// Each row has one defect and must give no record and exactly one error. File and id are
    /// compared exactly, the field by its beginning, so an index after listaRegalos is accepted,
    /// and the message by a fragment.
    /// </summary>
    [Theory]
    [InlineData("""{"$type":"Slot_SO","id":"U1",""", "", "", "malformed JSON")]
    [InlineData("""[1,2]""", "", "", "must be a JSON object")]
    [InlineData("""{"id":"U1"}""", "U1", "$type", "missing record type")]
    [InlineData("""{"$type":"Ficha_SO","id":"U1"}""", "U1", "$type", "unknown record type")]
    [InlineData("""{"$type":"Slot_SO"}""", "", "id", "missing id")]
    [InlineData("""{"$type":"Slot_SO","id":"U1","NumFichasAResolver":"ten"}""", "U1", "NumFichasAResolver", "")]
    [InlineData("""{"$type":"Slot_SO","id":"U1","categoria":"MATEMATICAS"}""", "U1", "categoria", "")]
    [InlineData("""{"$type":"Curso_SO","id":"C","primaryColor":"red"}""", "C", "primaryColor", "not a colour")]
    [InlineData("""{"$type":"FichaTest_SO","id":"F","botones":[{"id":"a","colorTextoBoton":"#12"}]}""", "F", "botones[0].colorTextoBoton", "not a colour")]
    [InlineData("""{"$type":"FichaTest_SO","id":"F","tipo":"SELECCION_CON_BOTONES"}""", "F", "tipo", "not played by")]
    [InlineData("""{"$type":"Slot_SO","id":"U1","listaRegalos":[3]}""", "U1", "listaRegalos", "")]
    [InlineData("""{"$type":"FichaTest_SO","id":"F","botones":null}""", "F", "botones", "null is not a value")]
    [InlineData("""{"$type":"FichaTest_SO","id":"F","botones":[{"id":"a"},null]}""", "F", "botones[1]", "null is not a value")]
    [InlineData("""{"$type":"Slot_SO","id":"U1","nombre":null}""", "U1", "nombre", "null is not a value")]
    public void A_bad_record_is_reported_with_its_file_id_and_field(string json, string id, string field, string message)
    {
        var errors = new List<ContentError>();
        Assert.Null(Read(json, errors));
        var e = Assert.Single(errors);
        Assert.Equal(("f.json", id), (e.File, e.RecordId));
        Assert.StartsWith(field, e.Field);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Unknown_fields_are_errors_for_the_builder_and_ignored_by_the_game()
    {
        // A misspelt numComodines: strict reading rejects the record and names the field, while
        // lenient reading keeps the record and reports nothing.
        var json = """{"$type":"Slot_SO","id":"U1","numComodine":3}""";
        var strict = new List<ContentError>();
        Assert.Null(Read(json, strict, strict: true));
        Assert.Contains("numComodine", Assert.Single(strict).ToString());
        var lenient = new List<ContentError>();
        Assert.NotNull(Read(json, lenient));
        Assert.Empty(lenient);
    }

    [Fact]
    public void References_resolve_whatever_the_file_order_and_dangling_ones_are_left_out()
    {
        // U1 comes before the records it names, so links cannot be resolved while reading; they
        // need the complete set.
        var set = Set(
            ("units/u1.json", """{"$type":"Slot_SO","id":"U1","listaRegalos":["gorro_01","nothing","U2"]}"""),
            ("units/u2.json", """{"$type":"Slot_SO","id":"U2"}"""),
            ("users.json", """{"$type":"DefaultUser_SO","id":"users","listCostumeItemsAvailablesFromStart":["cara_01"],"listDefaultUsers":[{"idUser":1,"listCostumeItemsEquiped":["cara_01","gone"]}]}"""),
            ("items/gorro.json", """{"$type":"AvatarItem_SO","id":"gorro_01","categoriaAvatarItem":"Gorro"}"""),
            ("items/cara.json", """{"$type":"AvatarItem_SO","id":"cara_01","categoriaAvatarItem":0}"""));
        var u1 = set.Get<Slot_SO>("U1")!;
        Assert.Same(set.Get<AvatarItem_SO>("gorro_01"), Assert.Single(u1.listaRegalos));
        var users = set.Get<DefaultUser_SO>("users")!;
        // Both lists hold the same instance, not two equal copies of cara_01.
        Assert.Same(users.listCostumeItemsAvailablesFromStart[0], Assert.Single(users.listDefaultUsers[0].listCostumeItemsEquiped));
        // Indexes in the messages are positions in the source list, [1] and [2], although the
        // loaded list has shrunk to one item. The wrong type counts as unresolved too: U2 exists
        // but is a slot, not a prize.
        Assert.Equal(new[]
        {
            "units/u1.json: U1: listaRegalos[1]: no record with id \"nothing\"",
            "units/u1.json: U1: listaRegalos[2]: \"U2\" is a Slot_SO, not a Regalo_SO",
            "users.json: users: listDefaultUsers[0].listCostumeItemsEquiped[1]: no record with id \"gone\"",
        }, set.Errors.Select(e => e.ToString()));
        // A bad reference costs the list item, not the record that holds it.
        Assert.Equal(5, set.Records.Count);
    }

    [Fact]
    public void A_duplicate_id_keeps_the_first_record_and_reports_the_second_file()
    {
        // The two records differ in numero, so the value 1 shows that a.json, given first, was
        // kept.
        var set = Set(("a.json", """{"$type":"Slot_SO","id":"U1","numero":1}"""), ("b.json", """{"$type":"Slot_SO","id":"U1","numero":2}"""));
        Assert.Equal(1, set.Get<Slot_SO>("U1")!.numero);
        var e = Assert.Single(set.Errors);
        Assert.Equal(("b.json", "U1", "id"), (e.File, e.RecordId, e.Field));
    }
}
