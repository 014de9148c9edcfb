/*
 * Exercises the read side of the student API: school login, all data, last update date, review
 * units and the status query. Tests create students directly through the host's store, or register
 * a parent for a player, then read over HTTP and compare fields of the JSON reply. Where data must
 * exist first, it is written through the same posts that PlayerWriteTests-style forms use or
 * through Host.Students, so the tests also fix how written names map to read names.
 */
using Kora.Server.Api;
using Kora.Server.Data;

namespace Kora.Server.Tests;

public sealed class StudentReadTests : IAsyncLifetime
{
    private readonly TestService _s = new();
    public Task InitializeAsync() => _s.InitializeAsync();
    public Task DisposeAsync() => _s.DisposeAsync();

    [Fact]
    public async Task Status_query_on_the_base_url_answers_code_1()
    {
        var (status, json, body) = await _s.Get("");
        Assert.Equal(200, status);
        // Compares the raw text, so an added key or even a space in the reply fails the test.
        Assert.Equal("{\"CODE\":1}", body);
        Assert.Equal(1, json.Code());
    }

    [Fact]
    public async Task School_login_accepts_the_code_in_any_case_and_remembers_the_device()
    {
        var code = _s.NewStudent();
        // The code is sent in lower case, but the reply and the device link below must use the
        // stored form.
        var (_, json, _) = await _s.Get($"verba/login/{code.ToLowerInvariant()}/{TestService.Project}/device-1");
        Assert.Equal(1, json.Code());
        Assert.Equal(code, json.Str("studentId"));
        Assert.Equal(0, json.Int("points"));
        // A student with no saved progress reports the NeverUpdated constant here, not null or a
        // missing key.
        Assert.Equal(StudentStore.NeverUpdated, json.Str("lastUpdate"));
        // Asks the store directly, since the link is a side effect of the login that the reply
        // fields checked above do not show.
        Assert.Equal(new[] { "device-1" }, _s.Host.Students.LinkedDevices(code));
    }

    [Fact]
    public async Task New_codes_are_long_enough_and_avoid_look_alike_letters()
    {
        var codes = Enumerable.Range(0, 50).Select(_ => _s.NewStudent()).ToList();
        Assert.All(codes, c =>
        {
            Assert.True(c.Length >= 8);
            // Ties each character to StudentCodes.Alphabet, so the four checks on the alphabet
            // below hold for the codes as well.
            Assert.All(c, ch => Assert.Contains(ch, StudentCodes.Alphabet));
        });
        Assert.Equal(codes.Count, codes.Distinct().Count());
        Assert.DoesNotContain('O', StudentCodes.Alphabet);
        Assert.DoesNotContain('0', StudentCodes.Alphabet);
        Assert.DoesNotContain('I', StudentCodes.Alphabet);
        Assert.DoesNotContain('1', StudentCodes.Alphabet);
    }

    /// <summary>
    /// Attribute arguments must be constants, so {code} marks where the test puts a real code. The
    /// rows also fix which error wins: with both code and project missing, login answers
    /// WrongProject, while getRefuerzos, which works without a project, answers MissingField.
    /// Project names are case-sensitive. The escaped slash in AB%2FCD123 must stay inside its
    /// segment; if it split the path, CD123 would land in the project's place.
    /// </summary>
    [Theory]
    [InlineData("verba/login/UNKNOWN8/kora-valencia/dev", ReplyCodes.UnknownStudent)]
    [InlineData("verba/login/AB%2FCD123/kora-valencia/dev", ReplyCodes.UnknownStudent)]
    [InlineData("verba/login/{code}/other-project/dev", ReplyCodes.WrongProject)]
    [InlineData("verba/login/{code}/kora-valencia", ReplyCodes.MissingField)]
    [InlineData("verba/login/{code}", ReplyCodes.WrongProject)]
    [InlineData("verba/login", ReplyCodes.WrongProject)]
    [InlineData("verba/getAllData/UNKNOWN8/kora-valencia", ReplyCodes.UnknownStudent)]
    [InlineData("verba/getAllData/{code}/KORA-VALENCIA", ReplyCodes.WrongProject)]
    [InlineData("verba/getAllData/{code}", ReplyCodes.WrongProject)]
    [InlineData("verba/getLastUpdateDate/UNKNOWN8/kora-valencia", ReplyCodes.UnknownStudent)]
    [InlineData("verba/getLastUpdateDate/{code}/nope", ReplyCodes.WrongProject)]
    [InlineData("verba/getRefuerzos/UNKNOWN8", ReplyCodes.UnknownStudent)]
    [InlineData("verba/getRefuerzos/{code}/nope", ReplyCodes.WrongProject)]
    [InlineData("verba/getRefuerzos", ReplyCodes.MissingField)]
    [InlineData("verba/login/%27%20OR%201%3D1%20--/kora-valencia/dev", ReplyCodes.UnknownStudent)]
    public async Task Bad_reads_answer_a_negative_code_with_a_message(string path, int expected)
    {
        var code = _s.NewStudent();
        // Rows without the marker pass through unchanged; the student created above is then simply
        // not used.
        var (status, json, _) = await _s.Get(path.Replace("{code}", code));
        Assert.Equal(200, status);
        Assert.Equal(expected, json.Code());
        Assert.False(string.IsNullOrEmpty(json.Str("MESSAGE")));
    }

    [Fact]
    public async Task A_code_longer_than_the_field_limit_is_refused()
    {
        // The project is right and the code is made only of letters, so its length of 300 is what
        // gets it refused.
        var (_, json, _) = await _s.Get($"verba/getAllData/{new string('A', 300)}/{TestService.Project}");
        Assert.Equal(ReplyCodes.FieldTooLong, json.Code());
    }

    [Fact]
    public async Task A_parent_players_id_does_not_work_as_a_school_code()
    {
        var (_, reg, _) = await _s.Post("users/registerFromApp", ("email", "p@x.org"), ("password", "secret1"), ("proyectId", TestService.Project));
        // Registering a parent also creates at least one player, whose id comes back in the
        // STUDENTS list.
        var playerId = reg.GetProperty("STUDENTS")[0].Str("studentId");
        var (_, json, _) = await _s.Get($"verba/login/{playerId}/{TestService.Project}/dev");
        // The answer is the same as for a code that does not exist.
        Assert.Equal(ReplyCodes.UnknownStudent, json.Code());
        // ...but its data can be read by the parent's devices.
        var (_, data, _) = await _s.Get($"verba/getAllData/{playerId}/{TestService.Project}");
        Assert.Equal(playerId, data.GetProperty("userData").Str("studentId"));
    }

    [Fact]
    public async Task All_data_carries_every_key_the_game_reads()
    {
        var code = _s.NewStudent("Pau", "Ferrer");
        const string date = "03/07/2024 14:05:09";
        // The three writes carry the same lastUpdate, so the date expected below does not depend
        // on which of them set it last.
        await _s.Post("verba/saveProgress", ("studentId", code), ("proyectId", TestService.Project), ("robPoints", "7"),
            ("success", "4"), ("slotId", "ORT_1_01"), ("course", "1"), ("comodines", "2"), ("lastUpdate", date));
        await _s.Post("verba/saveAvatarElement", ("studentId", code), ("proyectId", TestService.Project), ("idCostumeItem", "gorro_01"),
            ("equippedByDefault", "0"), ("dateWhenAvaliable", date), ("categorie", "6"), ("lastUpdate", date));
        await _s.Post("verba/saveAvatarData", ("studentId", code), ("proyectId", TestService.Project), ("nombre", "Pau"),
            ("apellido", "Ferrer"), ("zurdo", "1"), ("lastUpdate", date), ("cara", "cara_01"), ("cuerpo", "cuerpo_01"),
            ("traje", ""), ("pelo", ""), ("barba", ""), ("gafas", ""), ("gorro", "gorro_01"), ("accesorio", ""));

        var (_, json, _) = await _s.Get($"verba/getAllData/{code.ToLowerInvariant()}/{TestService.Project}");
        Assert.Equal(1, json.Code());
        var user = json.GetProperty("userData");
        Assert.Equal(code, user.Str("studentId"));
        // Names change between writing and reading: robPoints returns as points, and further down
        // success returns as stars.
        Assert.Equal(7, user.Int("points"));
        Assert.Equal(date, user.Str("lastUpdate"));
        Assert.Equal("Pau", user.Str("name"));
        Assert.Equal("Ferrer", user.Str("surname"));
        Assert.Equal(1, user.Int("zurdo"));
        var p = Assert.Single(json.GetProperty("progres").EnumerateArray());
        // areaId was never sent and must still be present, as 0.
        Assert.Equal(("ORT_1_01", 1, 4, 2, 0), (p.Str("slotId"), p.Int("course"), p.Int("stars"), p.Int("comodines"), p.Int("areaId")));
        var worn = json.GetProperty("CostumesEquipedByUser");
        // Compares names in sequence, so adding, dropping or reordering a key here breaks the
        // test.
        Assert.Equal(new[] { "idUser", "cara", "cuerpo", "traje", "pelo", "barba", "gafas", "gorro", "accesorio" },
            worn.EnumerateObject().Select(o => o.Name));
        // A slot saved empty must come back as an empty string; a JSON null would fail the
        // comparison.
        Assert.Equal(("cara_01", "cuerpo_01", "", "gorro_01"), (worn.Str("cara"), worn.Str("cuerpo"), worn.Str("traje"), worn.Str("gorro")));
        var item = Assert.Single(json.GetProperty("CostumesAvailablesByUser").EnumerateArray());
        Assert.Equal((code, "gorro_01", date, 6, 0),
            (item.Str("idUser"), item.Str("idCostumeItem"), item.Str("dateWhenAvaliable"), item.Int("categorie"), item.Int("equippedByDefault")));
    }

    [Fact]
    public async Task Review_units_assigned_by_the_admin_are_listed()
    {
        var code = _s.NewStudent();
        var (_, empty, _) = await _s.Get($"verba/getRefuerzos/{code}");
        // Having no review units is a normal answer, with CODE 1 and an empty array, not an error.
        Assert.Equal(1, empty.Code());
        Assert.Empty(empty.GetProperty("REFUERZOS").EnumerateArray());

        // Course 2 is assigned before course 1, and the list below expects that order, so sorting
        // by course would fail. The lower-case code shows that the store accepts either case as
        // well.
        Assert.True(_s.Host.Students.AssignReview(code.ToLowerInvariant(), 2, "GRA_2_03"));
        Assert.True(_s.Host.Students.AssignReview(code, 1, "ORT_1_02"));
        var (_, json, _) = await _s.Get($"verba/getRefuerzos/{code}");
        Assert.Equal(new[] { ("GRA_2_03", 2), ("ORT_1_02", 1) },
            json.GetProperty("REFUERZOS").EnumerateArray().Select(r => (r.Str("slotId"), r.Int("course"))));
    }
}
