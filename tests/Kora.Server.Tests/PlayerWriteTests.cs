/*
 * Checks the five write operations a device sends for a player, with good, unusual and bad values.
 * ValidForm supplies a complete form for each operation; the tests change one field, post it and
 * compare both the reply code and the stored data. ConcurrencyTests uses the same forms, so a
 * change to them reaches further than this class. A student's last update date serves as the trace
 * that shows whether a write took effect.
 */
using Kora.Server.Api;

namespace Kora.Server.Tests;

public sealed class PlayerWriteTests : IAsyncLifetime
{
    private const string P = TestService.Project;
    private readonly TestService _s = new();
    public Task InitializeAsync() => _s.InitializeAsync();
    public Task DisposeAsync() => _s.DisposeAsync();

    /// <summary>A valid form of each write operation, for a student code.</summary>
    public static (string Path, (string, string)[] Fields) ValidForm(string op, string code, string lastUpdate = "05/06/2025 10:11:12") => op switch
    {
        "saveProgress" => ("verba/saveProgress", new[] { ("studentId", code), ("proyectId", P), ("robPoints", "3"), ("success", "5"),
            ("slotId", "ORT_1_01"), ("course", "1"), ("comodines", "1"), ("lastUpdate", lastUpdate) }),
        "saveBotData" => ("verba/saveBotData", new[] { ("studentId", code), ("proyectId", P), ("robPoints", "12"), ("success", "8"),
            ("slotIdFailed", "[ORT_1_01,GRA_1_02]"), ("lastUpdate", lastUpdate) }),
        "updateRobotScore" => ("verba/updateRobotScore", new[] { ("studentId", code), ("proyectId", P), ("puntos", "20"), ("lastUpdate", lastUpdate) }),
        "saveAvatarData" => ("verba/saveAvatarData", new[] { ("studentId", code), ("proyectId", P), ("nombre", "Ana"), ("apellido", "Puig"),
            ("zurdo", "0"), ("lastUpdate", lastUpdate), ("cara", "cara_02"), ("cuerpo", "cuerpo_01"), ("traje", ""), ("pelo", ""),
            ("barba", ""), ("gafas", ""), ("gorro", ""), ("accesorio", "") }),
        "saveAvatarElement" => ("verba/saveAvatarElement", new[] { ("studentId", code), ("proyectId", P), ("idCostumeItem", "gafas_03"),
            ("equippedByDefault", "0"), ("dateWhenAvaliable", "03/07/2024 14:05:09"), ("categorie", "5"), ("lastUpdate", lastUpdate) }),
        _ => throw new ArgumentOutOfRangeException(nameof(op)),
    };

    /// <summary>
    /// An operation added here needs a case in ValidForm, which throws for a name it doesn't know,
    /// and BadForms keeps its own list.
    /// </summary>
    public static TheoryData<string> Operations => new() { "saveProgress", "saveBotData", "updateRobotScore", "saveAvatarData", "saveAvatarElement" };

    [Theory]
    [MemberData(nameof(Operations))]
    public async Task Every_write_keeps_the_devices_date_as_the_players_last_update(string op)
    {
        var code = _s.NewStudent();
        // The code goes in lower case and must still match. Day 31 in second place shows that
        // dates put the month first, and the text must come back unchanged.
        var (path, fields) = ValidForm(op, code.ToLowerInvariant(), "12/31/2025 23:59:58");
        var (status, json, _) = await _s.Post(path, fields);
        Assert.Equal(200, status);
        Assert.Equal(1, json.Code());
        var (_, date, _) = await _s.Get($"verba/getLastUpdateDate/{code}/{P}");
        Assert.Equal(1, date.Code());
        Assert.Equal("12/31/2025 23:59:58", date.Str("LastUpdate"));
    }

    [Fact]
    public async Task Writes_store_what_they_receive()
    {
        var code = _s.NewStudent();
        // updateRobotScore is left out because it would overwrite the 12 points that saveBotData
        // sets; it is tried at the end.
        foreach (var op in new[] { "saveProgress", "saveBotData", "saveAvatarData", "saveAvatarElement" })
        {
            var (path, fields) = ValidForm(op, code);
            Assert.Equal(1, (await _s.Post(path, fields)).Json.Code());
        }
        var st = _s.Host.Students;
        // The posted "success" value comes back as Stars.
        Assert.Equal(("ORT_1_01", 1, 5, 1), st.GetProgress(code).Select(p => (p.SlotId, p.Course, p.Stars, p.Comodines)).Single());
        var session = Assert.Single(st.GetRobotSessions(code));
        Assert.Equal((12, 8, "[ORT_1_01,GRA_1_02]"), (session.Points, session.Success, session.SlotsFailed));
        var student = st.Find(code)!;
        // The total is 12, not 15: the 3 robPoints of the earlier saveProgress aren't added to
        // those of saveBotData.
        Assert.Equal(12, student.Points);
        Assert.Equal(("cara_02", "cuerpo_01", ""), (student.Outfit.Cara, student.Outfit.Cuerpo, student.Outfit.Traje));
        Assert.Equal(("gafas_03", 5, "03/07/2024 14:05:09"),
            st.GetCostumesAvailable(code).Select(c => (c.IdCostumeItem, c.Categorie, c.DateWhenAvailable)).Single());

        // Saving the same unit again replaces its row; a new score replaces the points.
        var (p2, f2) = ValidForm("saveProgress", code);
        // Only "success" changes, so student, slot and course still name the same row. Single
        // below would throw if a second row had been added.
        f2 = f2.Select(f => f.Item1 == "success" ? ("success", "9") : f).ToArray();
        await _s.Post(p2, f2);
        Assert.Equal(9, st.GetProgress(code).Single().Stars);
        var (p3, f3) = ValidForm("updateRobotScore", code);
        await _s.Post(p3, f3);
        // The score becomes 20, not 12 + 20 = 32.
        Assert.Equal(20, st.Find(code)!.Points);
    }

    [Fact]
    public async Task Text_that_looks_like_sql_or_has_quotes_is_stored_as_it_is()
    {
        var code = _s.NewStudent();
        // Quotes, a statement end and a comment mark would break an SQL text built by joining
        // strings, so the name must come back letter by letter.
        const string name = "Robert'); DROP TABLE students;--";
        const string surname = "\"O'Neil\" · àèìòù ç";
        var (path, fields) = ValidForm("saveAvatarData", code);
        fields = fields.Select(f => f.Item1 switch { "nombre" => ("nombre", name), "apellido" => ("apellido", surname), _ => f }).ToArray();
        Assert.Equal(1, (await _s.Post(path, fields)).Json.Code());
        var (_, json, _) = await _s.Get($"verba/getAllData/{code}/{P}");
        Assert.Equal(name, json.GetProperty("userData").Str("name"));
        Assert.Equal(surname, json.GetProperty("userData").Str("surname"));
        // Creating and finding another student shows that the students table still exists and
        // works.
        Assert.NotNull(_s.Host.Students.Find(_s.NewStudent()));
    }

    /// <summary>Values a device really sends that must be stored, else its row would stay pending and be sent again for ever.</summary>
    public static TheoryData<string, string, string> RealStates => new()
    {
        { "saveAvatarData", "nombre", "" },
        { "saveBotData", "slotIdFailed", "[" + string.Join(',', Enumerable.Range(0, 300).Select(i => $"ORT_{i % 6 + 1}_{i:00}")) + "]" },
        { "saveBotData", "slotIdFailed", "[]" },
    };

    /// <summary>
    /// An empty name and an empty list are valid states. The list of 300 slots is 2901 characters
    /// long, so the limit for slotIdFailed must lie above that; BadForms has one of 9002 that is
    /// refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(RealStates))]
    public async Task Real_states_of_a_player_are_stored(string op, string field, string value)
    {
        var code = _s.NewStudent();
        var (path, fields) = ValidForm(op, code);
        var (_, json, raw) = await _s.Post(path, fields.Select(f => f.Item1 == field ? (field, value) : f).ToArray());
        // The raw reply is the failure message, so a refusal shows its reason in the test output.
        Assert.True(json.Code() == 1, raw);
        if (op == "saveAvatarData") Assert.Equal(value, _s.Host.Students.Find(code)!.Name);
        else Assert.Equal(value, Assert.Single(_s.Host.Students.GetRobotSessions(code)).SlotsFailed);
    }

    /// <summary>
    /// Each row is an operation, the field to spoil, its new value and the expected code; a null
    /// value leaves the field out. Seven rows for each of five operations plus ten special ones
    /// make 45.
    /// </summary>
    public static TheoryData<string, string, string?, int> BadForms()
    {
        var d = new TheoryData<string, string, string?, int>();
        foreach (var op in new[] { "saveProgress", "saveBotData", "updateRobotScore", "saveAvatarData", "saveAvatarElement" })
        {
            d.Add(op, "proyectId", "another-project", ReplyCodes.WrongProject);
            // A missing project counts as a wrong one, not as a missing field.
            d.Add(op, "proyectId", null, ReplyCodes.WrongProject);
            d.Add(op, "studentId", null, ReplyCodes.MissingField);
            d.Add(op, "studentId", "NOSUCHKID", ReplyCodes.UnknownStudent);
            // The overlong id matches no student either, so FieldTooLong shows that length is
            // checked before the lookup.
            d.Add(op, "studentId", new string('X', 257), ReplyCodes.FieldTooLong);
            d.Add(op, "lastUpdate", null, ReplyCodes.MissingField);
            // A year-first date is refused; the accepted form is like 05/06/2025 10:11:12.
            d.Add(op, "lastUpdate", "2025-06-05 10:11:12", ReplyCodes.InvalidValue);
        }
        d.Add("saveProgress", "success", "five", ReplyCodes.InvalidValue);
        // An empty slotId counts as missing, whereas an empty "nombre" is stored.
        d.Add("saveProgress", "slotId", "", ReplyCodes.MissingField);
        d.Add("saveProgress", "slotId", new string('s', 2000), ReplyCodes.FieldTooLong);
        // The number is above 2147483647, the largest 32-bit integer.
        d.Add("saveProgress", "course", "99999999999", ReplyCodes.InvalidValue);
        // The list needs its square brackets, even for a single slot.
        d.Add("saveBotData", "slotIdFailed", "ORT_1_01", ReplyCodes.InvalidValue);
        d.Add("saveBotData", "slotIdFailed", "[" + new string('s', 9000) + "]", ReplyCodes.FieldTooLong);
        d.Add("updateRobotScore", "puntos", null, ReplyCodes.MissingField);
        d.Add("saveAvatarData", "zurdo", "2", ReplyCodes.InvalidValue);
        // An item not worn must be sent as an empty field, as ValidForm does; leaving the field
        // out is an error.
        d.Add("saveAvatarData", "gafas", null, ReplyCodes.MissingField);
        d.Add("saveAvatarElement", "dateWhenAvaliable", "ayer", ReplyCodes.InvalidValue);
        return d;
    }

    [Theory]
    [MemberData(nameof(BadForms))]
    public async Task Bad_writes_answer_a_negative_code_and_change_nothing(string op, string field, string? value, int expected)
    {
        var code = _s.NewStudent();
        var (path, fields) = ValidForm(op, code);
        fields = value is null
            ? fields.Where(f => f.Item1 != field).ToArray()
            : fields.Select(f => f.Item1 == field ? (field, value) : f).ToArray();
        var (status, json, _) = await _s.Post(path, fields);
        // A refused write still answers HTTP 200. The outcome is in CODE, with a MESSAGE beside
        // it.
        Assert.Equal(200, status);
        Assert.Equal(expected, json.Code());
        Assert.False(string.IsNullOrEmpty(json.Str("MESSAGE")));
        var (_, date, _) = await _s.Get($"verba/getLastUpdateDate/{code}/{P}");
        // This is the date of a student who has never been written to, so the refused form left no
        // trace.
        Assert.Equal("01/01/0001 00:00:00", date.Str("LastUpdate"));
    }

    [Fact]
    public async Task A_field_sent_twice_is_refused()
    {
        var code = _s.NewStudent();
        var (path, fields) = ValidForm("updateRobotScore", code);
        // The form carries puntos as 20 and as 99. Neither is picked; the field is answered as if
        // it were missing.
        var (_, json, _) = await _s.Post(path, fields.Append(("puntos", "99")).ToArray());
        Assert.Equal(ReplyCodes.MissingField, json.Code());
    }
}
