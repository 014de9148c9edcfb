/*
 * Checks how JSON replies from a scripted HTTP server become the fields of the response records.
 * Reply sets the body, clears the log, runs one ServerManager operation and returns the record
 * given to its callback. The tests cover renamed keys, list order, skipped outfit parts, missing
 * or null lists and dates that can't be read. Keys match by exact spelling and case, and a value
 * of the wrong kind makes the whole reply a parsing error.
 */
using Kora.Tests.Server.Support;
using Kora_Server;

namespace Kora.Tests.Server;

/// <summary>How successful replies map onto the response records.</summary>
public sealed class ReplyMappingTests : IDisposable
{
    private readonly ScriptedHttpServer _http = new();
    private string _body = "{\"CODE\":1}";
    private readonly ServerClientHarness _h;

    public ReplyMappingTests()
    {
        // The root path keeps a fixed good answer, and the body is read at request time, so Reply
        // can change it once the harness is running.
        _http.Script = r => ScriptedReply.Json(r.RawTarget == "/" ? "{\"CODE\":1}" : _body);
        _h = new ServerClientHarness(_http.BaseUrl);
    }

    public void Dispose()
    {
        _h.Dispose();
        _http.Dispose();
    }

    /// <summary>
    /// The caller passes the operation as a function of manager and callback, so one helper serves
    /// records of different types; T must be the type that operation hands to its callback.
    /// </summary>
    private T Reply<T>(string body, Func<ServerManager, Action<T>, System.Collections.IEnumerator> op) where T : class
    {
        _body = body;
        _h.Game.Log.Clear();
        return _h.Run<T>(cb => op(_h.Server, cb));
    }

    [Fact]
    public void All_user_data_maps_every_list_and_skips_empty_outfit_parts_after_face_and_body()
    {
        // The keys "extra" and "unknown" match no field and must be ignored without failing the
        // reply.
        var r = Reply<ServerResponseAllUserData>("""
            {"CODE":1,"extra":{"x":1},
             "userData":{"studentId":"K7M2P9QX","points":14,"lastUpdate":"03/07/2024 14:05:09","name":"Pau","surname":"Ferrer","zurdo":1,"unknown":"?"},
             "progres":[{"slotId":"ORT_1_01","course":1,"stars":5,"comodines":2,"areaId":0},{"slotId":"GRA_1_02","course":1,"stars":3,"comodines":0,"areaId":1}],
             "CostumesEquipedByUser":{"idUser":"K7M2P9QX","cara":"cara_01","cuerpo":"cuerpo_01","traje":"","pelo":"pelo_03","barba":"","gafas":"","gorro":"gorro_02","accesorio":"acc_01"},
             "CostumesAvailablesByUser":[{"idUser":"K7M2P9QX","idCostumeItem":"gorro_02","dateWhenAvaliable":"01/02/2024 10:00:00","categorie":6,"equippedByDefault":0},
                                         {"idUser":"K7M2P9QX","idCostumeItem":"cara_01","dateWhenAvaliable":"","categorie":0,"equippedByDefault":1}]}
            """, (s, cb) => s.GetAllUserData("k7m2p9qx", cb));
        Assert.Equal(ServerResponseStatus.SUCCESS, r.Status);
        // The id in the record is the one from the reply, in capitals, and "points" becomes
        // robotScore.
        Assert.Equal(("K7M2P9QX", 14, "03/07/2024 14:05:09", "Pau", "Ferrer", 1), (r.studentId, r.robotScore, r.lastUpdate, r.name, r.surname, r.zurdo));
        Assert.Equal(new[] { ("ORT_1_01", 1, 5, 2, 0), ("GRA_1_02", 1, 3, 0, 1) },
            r.listProgressData.Select(p => (p.slotId, p.curso, p.numExercisesCompleted, p.numComodines, p.areaId)));
        // Parts are listed in a fixed order starting with cara and cuerpo. The empty traje, barba
        // and gafas leave no gap, so eight keys give five entries.
        Assert.Equal(new[] { "cara_01", "cuerpo_01", "pelo_03", "gorro_02", "acc_01" }, r.listCostumesEquipped);
        // The flag arrives as 0 or 1 and becomes a bool. An empty date stays an empty string and
        // the item is still kept.
        Assert.Equal(new[] { ("gorro_02", "01/02/2024 10:00:00", 6, false), ("cara_01", "", 0, true) },
            r.listCostumesAvailablesByUsers.Select(c => (c.idCostumeItem, c.dateWhenAvailable, c.category, c.equippedByDefault)));
    }

    [Fact]
    public void All_user_data_without_lists_gives_empty_lists()
    {
        // There is no CODE here, yet the reply succeeds: for this operation a filled studentId is
        // enough. Lists that are absent become empty ones, not null.
        var r = Reply<ServerResponseAllUserData>("{\"userData\":{\"studentId\":\"K\"}}", (s, cb) => s.GetAllUserData("K", cb));
        Assert.Equal(ServerResponseStatus.SUCCESS, r.Status);
        Assert.Empty(r.listProgressData);
        Assert.Empty(r.listCostumesEquipped);
        Assert.Empty(r.listCostumesAvailablesByUsers);
    }

    [Fact]
    public void Student_login_maps_points_to_the_robot_score()
    {
        var r = Reply<ServerResponseLoginStudent>("{\"studentId\":\"K7M2P9QX\",\"points\":3,\"lastUpdate\":\"x\",\"CODE\":1}", (s, cb) => s.LoginStudent("k7m2p9qx", "d", cb));
        // The value "x" is no date but passes through, because this record keeps lastUpdate as
        // plain text.
        Assert.Equal((ServerResponseStatus.SUCCESS, "K7M2P9QX", 3, "x"), (r.Status, r.studentId, r.robotScore, r.lastUpdate));
    }

    /// <summary>
    /// A date in another format, or none, doesn't fail the reply: the status stays SUCCESS and the
    /// date becomes 1 January of year 1, which is DateTime.MinValue.
    /// </summary>
    [Theory]
    [InlineData("03/07/2024 14:05:09", 2024, 3, 7, 14, 5, 9)]
    [InlineData("2024-03-07 14:05:09", 1, 1, 1, 0, 0, 0)]
    [InlineData("", 1, 1, 1, 0, 0, 0)]
    public void The_last_update_date_parses_only_the_one_date_format(string text, int y, int mo, int d, int h, int mi, int s)
    {
        // Doubled braces in the interpolated string produce the single braces of the JSON.
        var r = Reply<ServerResponseLastUpdateDate>($"{{\"CODE\":1,\"LastUpdate\":\"{text}\"}}", (m, cb) => m.GetLastUpdateForUser("K", cb));
        Assert.Equal(ServerResponseStatus.SUCCESS, r.Status);
        Assert.Equal(1, r.serverCode);
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), r.date);
        // The received text is logged unchanged, so a date that couldn't be read can still be
        // found in the log.
        Assert.True(_h.Game.Log.Contains("Parseando la fecha recibida del server: " + text));
        Assert.True(_h.Game.Log.Contains("Fecha parseada: "));
    }

    [Fact]
    public void Review_units_map_in_order()
    {
        var r = Reply<ServerResponseRefuerzos>("{\"CODE\":1,\"REFUERZOS\":[{\"slotId\":\"A\",\"course\":2},{\"slotId\":\"B\",\"course\":3}]}", (s, cb) => s.GetRefuerzosForUser("K", cb));
        // Order follows the reply, and the key "course" lands in curso.
        Assert.Equal(new[] { ("A", 2), ("B", 3) }, r.listRefuerzosInfo.Select(x => (x.slotId, x.curso)));
    }

    [Fact]
    public void Parent_login_maps_the_user_and_players_and_logs_each_players_date()
    {
        var r = Reply<ServerResponseLoginParent>("""
            {"CODE":1,"MESSAGE":"OK","USER":{"userId":"u1","email":"a@b.org","token":"T0KEN-VALUE","lastStudentId":"P2"},
             "STUDENTS":[{"studentId":"P1","name":"Ana","surname":"","zurdo":0,"lastUpdate":"01/01/2025 00:00:00"},
                         {"studentId":"P2","name":"Pau","surname":"S","zurdo":1,"lastUpdate":"02/01/2025 00:00:00"}]}
            """, (s, cb) => s.LoginParent("a@b.org", "pw", "d", cb));
        // The current player comes from lastStudentId, here P2, and not from the first place in
        // the list.
        Assert.Equal((ServerResponseStatus.SUCCESS, 1, "u1", "T0KEN-VALUE", "a@b.org", "P2"), (r.Status, r.serverCode, r.userId, r.token, r.email, r.idCurrentPlayer));
        Assert.Equal(new[] { "P1", "P2" }, r.players.Select(p => p.studentId));
        Assert.Equal(1, r.players[1].zurdo);
        // One line per player, so two players give exactly two.
        Assert.Equal(2, _h.Game.Log.Count("Deberia recibir del server la fecha del lastUpdate. Fecha lastUpdate del json: "));
    }

    [Fact]
    public void Registration_builds_the_players_with_their_outfits()
    {
        var r = Reply<ServerResponseRegister>("""
            {"CODE":1,"USER":{"userId":"u1","email":"a@b.org","token":"tok","lastStudentId":"P1"},
             "STUDENTS":[{"studentId":"P1","name":"Ana","surname":"Puig","zurdo":1},{"studentId":"P2","name":"Pau","surname":""}],
             "COSTUMES":[{"idUser":"P2","cara":"cara_2","cuerpo":"cuerpo_2","traje":"","pelo":"pelo_2","barba":"","gafas":"gafas_2","gorro":"","accesorio":""}]}
            """, (s, cb) => s.Register("a@b.org", "pw", cb));
        Assert.Equal((ServerResponseStatus.SUCCESS, 1, "u1", "tok", "a@b.org"), (r.Status, r.serverCode, r.userId, r.token, r.email));
        // Players are keyed by studentId, and the keys come out in the order of STUDENTS.
        Assert.Equal(new[] { "P1", "P2" }, r.dictPlayersInfo.Keys);
        var ana = r.dictPlayersInfo["P1"];
        Assert.Equal(("P1", "Ana", "Puig", false), (ana.idUserAtServer, ana.name, ana.surname, ana.leftHanded));
        // P1 has no entry in COSTUMES, so the outfit is an empty list and not null.
        Assert.Empty(ana.costumesEquipped);
        // Registration puts cuerpo before cara, the reverse of GetAllUserData; empty parts are
        // skipped in both.
        Assert.Equal(new[] { "cuerpo_2", "cara_2", "pelo_2", "gafas_2" }, r.dictPlayersInfo["P2"].costumesEquipped);
    }

    [Fact]
    public void Registration_whose_costumes_name_an_unknown_player_stops_there_and_still_succeeds()
    {
        // Outfits are applied in reply order: P1 gets its parts, NOPE matches no player and ends
        // the loop, so P3 stays empty although its entry is good. Keys left out of an entry count
        // as empty parts.
        var r = Reply<ServerResponseRegister>("""
            {"CODE":1,"USER":{"userId":"u1","email":"e","token":"t"},
             "STUDENTS":[{"studentId":"P1"},{"studentId":"P2"},{"studentId":"P3"}],
             "COSTUMES":[{"idUser":"P1","cara":"c1","cuerpo":"b1"},{"idUser":"NOPE","cara":"c","cuerpo":"b"},{"idUser":"P3","cara":"c3","cuerpo":"b3"}]}
            """, (s, cb) => s.Register("e", "pw", cb));
        Assert.Equal(ServerResponseStatus.SUCCESS, r.Status);
        Assert.Equal(new[] { "b1", "c1" }, r.dictPlayersInfo["P1"].costumesEquipped);
        Assert.Empty(r.dictPlayersInfo["P3"].costumesEquipped);
        // The status remains SUCCESS, so this log line is what tells that outfits were dropped.
        Assert.True(_h.Game.Log.Contains("[ServerResponseRegister] ERROR: No concuerdan los ids de usuarios enviados en el campo STUDENTS con los enviados en el campo COSTUMES"));
    }

    /// <summary>
    /// A lower-case "code" isn't CODE, so the reply counts as having none and is refused. Null for
    /// the list or user is accepted, but an object in place of the list, 1.5 for a whole number,
    /// cut-off JSON, a bare null and an empty body are parsing errors.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":1,\"MESSAGE\":\"lower-case key\"}", ServerResponseStatus.RESPONSE_ERROR)]
    [InlineData("{\"CODE\":1,\"STUDENTS\":null,\"USER\":null}", ServerResponseStatus.SUCCESS)]
    [InlineData("{\"CODE\":1,\"STUDENTS\":[null,{\"studentId\":\"P\"}]}", ServerResponseStatus.SUCCESS)]
    [InlineData("{\"CODE\":1,\"STUDENTS\":{\"studentId\":\"P\"}}", ServerResponseStatus.PARSING_ERROR)]
    [InlineData("{\"CODE\":1.5}", ServerResponseStatus.PARSING_ERROR)]
    [InlineData("{\"CODE\":1", ServerResponseStatus.PARSING_ERROR)]
    [InlineData("null", ServerResponseStatus.PARSING_ERROR)]
    [InlineData("", ServerResponseStatus.PARSING_ERROR)]
    public void Mapping_is_by_exact_key_and_kind(string body, ServerResponseStatus status)
    {
        var r = Reply<ServerResponseLoginParent>(body, (s, cb) => s.LoginParent("e", "pw", "d", cb));
        Assert.Equal(status, r.Status);
        // For the case with a null among the students this proves that the null entry is left out
        // of players.
        if (status == ServerResponseStatus.SUCCESS) Assert.All(r.players, Assert.NotNull);
    }
}
