/*
 * Runs ServerManager against an in-process ReferenceService and checks both the parsed answers and
 * what the service stored. xUnit builds a new instance for each test, so InitializeAsync gives
 * every test its own service, data directory and client. Tests arrange students through the
 * service, call operations through the harness, which waits for the callback, and then read the
 * result back through another operation or straight from the host's stores.
 */
using Kora.Tests.Server.Support;
using Kora_Server;
using Kora_User;

namespace Kora.Tests.Server;

/// <summary>The client against the reference web service over loopback: every operation end to end.</summary>
public sealed class ServerManagerServiceTests : IAsyncLifetime
{
    private ReferenceService _service = null!;
    private ServerClientHarness _h = null!;

    /// <summary>
    /// The service has to be running first, because the harness takes its URL and queries the
    /// status while it is being created.
    /// </summary>
    public async Task InitializeAsync()
    {
        _service = await ReferenceService.StartAsync();
        _h = new ServerClientHarness(_service.BaseUrl);
    }

    /// <summary>
    /// Goes in the reverse order, so the client is gone before the service it talks to stops.
    /// </summary>
    public async Task DisposeAsync()
    {
        _h.Dispose();
        await _service.DisposeAsync();
    }

    private ServerManager S => _h.Server;

    [Fact]
    public void A_school_student_logs_in_with_the_code_as_typed_and_gets_the_data_back()
    {
        var code = _service.AddStudent("Marta", "Soler");
        // The code is sent in upper case here and in lower case below, but both answers must carry
        // it exactly as the service issued it.
        var login = _h.Run<ServerResponseLoginStudent>(cb => S.LoginStudent(code.ToUpperInvariant(), "test-device-0001", cb));
        Assert.Equal((ServerResponseStatus.SUCCESS, code), (login.Status, login.studentId));

        var all = _h.Run<ServerResponseAllUserData>(cb => S.GetAllUserData(code.ToLowerInvariant(), cb));
        Assert.Equal((ServerResponseStatus.SUCCESS, code, "Marta", "Soler"), (all.Status, all.studentId, all.name, all.surname));
        Assert.Equal(new[] { "", "" }, all.listCostumesEquipped); // nothing worn yet: face and body come as empty ids
    }

    [Fact]
    public void An_unknown_code_is_a_response_error_with_the_services_code()
    {
        // The slash also makes this code depend on path escaping: unescaped, it would reach the
        // service as two segments and not as an unknown student.
        var login = _h.Run<ServerResponseLoginStudent>(cb => S.LoginStudent("ZZZZ/ZZZ", "d", cb));
        Assert.Equal(ServerResponseStatus.RESPONSE_ERROR, login.Status);
        Assert.Equal(Kora.Server.Api.ReplyCodes.UnknownStudent, login.errorData!.code);
        Assert.False(string.IsNullOrEmpty(login.errorData.message));
    }

    [Fact]
    public void Uploads_are_stored_and_the_last_update_is_the_devices_date()
    {
        var code = _service.AddStudent();
        // Dates on the wire put the month first: d1 is 7 March 2024 and d2 is 7 April 2024, as the
        // DateTime values below confirm.
        const string d1 = "03/07/2024 14:05:09";
        const string d2 = "04/07/2024 09:00:00";

        var progress = _h.Run<ServerResponseSaveProgress>(cb => S.SaveProgress(code, 6, 4, "ORT_1_01", 1, 2, d1, cb));
        Assert.Equal(ServerResponseStatus.SUCCESS, progress.Status);
        var robot = _h.Run<ServerResponseSaveRobotSession>(cb => S.SaveRobotSession(code, 8, 5, new[] { "ORT_1_01", "GRA_1_03" }, d1, cb));
        Assert.Equal(ServerResponseStatus.SUCCESS, robot.Status);
        // Uses the overload that takes DateTime values. The date must come back below as the text
        // d1, which ties the client's formatting to the wire format.
        var item = _h.Run<ServerResponse>(cb => S.SaveCostumeItemAvailableForUser(code, "gafas_01", 5, new DateTime(2024, 3, 7, 14, 5, 9), new DateTime(2024, 3, 7, 14, 5, 9), cb));
        Assert.Equal(ServerResponseStatus.SUCCESS, item.Status);
        var outfit = new Dictionary<AvatarPart, string> { [AvatarPart.Cara] = "cara_01", [AvatarPart.Cuerpo] = "cuerpo_01", [AvatarPart.Gafas] = "gafas_01" };
        var info = _h.Run<ServerResponse>(cb => S.SavePlayerInfo(code, "Ana", "Puig", true, outfit, d1, cb));
        Assert.Equal(ServerResponseStatus.SUCCESS, info.Status);
        // Must remain the final upload. It alone carries d2, so the last update read below shows
        // that the newest upload's date was kept, and its 11 points replace the 6 and 8 sent
        // earlier.
        var score = _h.Run<ServerResponse>(cb => S.UpdateRobotScore(code, 11, d2, cb));
        Assert.Equal(ServerResponseStatus.SUCCESS, score.Status);

        var date = _h.Run<ServerResponseLastUpdateDate>(cb => S.GetLastUpdateForUser(code, cb));
        Assert.Equal((ServerResponseStatus.SUCCESS, 1, new DateTime(2024, 4, 7, 9, 0, 0)), (date.Status, date.serverCode, date.date));

        var all = _h.Run<ServerResponseAllUserData>(cb => S.GetAllUserData(code, cb));
        // The left-handed flag was sent as true and comes back as the number 1.
        Assert.Equal((11, 1, d2), (all.robotScore, all.zurdo, all.lastUpdate));
        Assert.Equal(("ORT_1_01", 1, 4, 2), all.listProgressData.Select(p => (p.slotId, p.curso, p.numExercisesCompleted, p.numComodines)).Single());
        Assert.Equal(new[] { "cara_01", "cuerpo_01", "gafas_01" }, all.listCostumesEquipped);
        Assert.Equal(("gafas_01", 5, d1), all.listCostumesAvailablesByUsers.Select(c => (c.idCostumeItem, c.category, c.dateWhenAvailable)).Single());
        // Read from the host's store, where the failed units are kept as one bracketed text in the
        // order they were passed.
        Assert.Equal("[ORT_1_01,GRA_1_03]", _service.Host.Students.GetRobotSessions(code).Single().SlotsFailed);
    }

    [Fact]
    public void Progress_sent_with_its_area_comes_back_under_that_area()
    {
        var code = _service.AddStudent();
        // Passing GRAMATICA must bring the unit back with area 1, while the second call, which
        // passes no area, must come back with 0.
        _h.Run<ServerResponseSaveProgress>(cb => S.SaveProgress(code, 0, 3, "GRA_1_02", 1, 1, "03/07/2024 14:05:09", Kora_Utils.Area.GRAMATICA, cb));
        _h.Run<ServerResponseSaveProgress>(cb => S.SaveProgress(code, 0, 5, "ORT_1_01", 1, 0, "03/07/2024 14:05:10", cb));
        var all = _h.Run<ServerResponseAllUserData>(cb => S.GetAllUserData(code, cb));
        Assert.Equal(new[] { ("GRA_1_02", 1), ("ORT_1_01", 0) }, all.listProgressData.Select(p => (p.slotId, p.areaId)));
    }

    [Fact]
    public void Review_units_come_from_the_service()
    {
        var code = _service.AddStudent();
        // Assigned directly in the service's store, so that the client has something to fetch.
        _service.Host.Students.AssignReview(code, 2, "GRA_2_01");
        var r = _h.Run<ServerResponseRefuerzos>(cb => S.GetRefuerzosForUser(code, cb));
        Assert.Equal(("GRA_2_01", 2), r.listRefuerzosInfo.Select(x => (x.slotId, x.curso)).Single());
    }

    [Fact]
    public void A_parent_registers_logs_in_and_logs_out()
    {
        // The steps build on each other: the account made here is the one the duplicate, the wrong
        // password, the login and the logout refer to.
        var reg = _h.Run<ServerResponseRegister>(cb => S.Register("familia@example.org", "una-clau-llarga", cb));
        Assert.Equal((ServerResponseStatus.SUCCESS, 1), (reg.Status, reg.serverCode));
        // A new account comes with exactly one player, and the dictionary is keyed by that
        // player's own id on the server.
        var player = Assert.Single(reg.dictPlayersInfo);
        Assert.Equal(player.Key, player.Value.idUserAtServer);

        // Differs from the first address only in letter case, so the -7 shows that the service
        // treats both as the same account.
        var again = _h.Run<ServerResponseRegister>(cb => S.Register("FAMILIA@example.org", "altra-clau", cb));
        Assert.Equal((ServerResponseStatus.RESPONSE_ERROR, -7), (again.Status, again.serverCode));

        // A wrong password for a known address gives -10, while an unknown address gives -9 below;
        // the client has to pass the two codes on unchanged.
        var wrong = _h.Run<ServerResponseLoginParent>(cb => S.LoginParent("familia@example.org", "no-es-aquesta", "dev", cb));
        Assert.Equal(-10, wrong.serverCode);
        var unknown = _h.Run<ServerResponseLoginParent>(cb => S.LoginParent("ningu@example.org", "x-x-x-x", "dev", cb));
        Assert.Equal(-9, unknown.serverCode);

        var login = _h.Run<ServerResponseLoginParent>(cb => S.LoginParent("familia@example.org", "una-clau-llarga", "dev", cb));
        Assert.Equal((ServerResponseStatus.SUCCESS, reg.userId, player.Key), (login.Status, login.userId, login.idCurrentPlayer));
        Assert.Equal(player.Key, login.players.Single().studentId);
        // Looks at the service's own session list, so that the logout below is proved by the
        // device disappearing from it and not just by a successful reply.
        Assert.Contains("dev", _service.Host.Parents.SessionDevices(login.userId));

        var logout = _h.Run<ServerResponse>(cb => S.LogOut(login.userId, "dev", cb));
        Assert.Equal(ServerResponseStatus.SUCCESS, logout.Status);
        Assert.DoesNotContain("dev", _service.Host.Parents.SessionDevices(login.userId));
    }

    [Fact]
    public void Callbacks_run_on_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 cannot be mistaken for a match if the callback
        // never stores one. The unknown code is fine here, because an error answer also goes
        // through the callback.
        var seen = -1;
        _h.Run<ServerResponseRefuerzos>(cb => S.GetRefuerzosForUser("NOSUCH99", r => { seen = Environment.CurrentManagedThreadId; cb(r); }));
        Assert.Equal(mainThread, seen);
    }

    [Fact]
    public void Several_requests_in_flight_each_get_their_own_answer()
    {
        var codes = Enumerable.Range(0, 5).Select(i => _service.AddStudent($"N{i}")).ToArray();
        var answers = new Dictionary<string, string>();
        // Starting routines on the component directly does not wait for an answer as Run does, so
        // the five requests can overlap.
        var caller = _h.Caller.GetComponent<ServerClientHarness.CallerComponent>()!;
        foreach (var c in codes)
            caller.StartRoutine(S.GetAllUserData(c, r => answers[c] = r.name));
        // Answers are stored under the code that was asked for, so arrival order does not matter,
        // but a swapped answer would put the wrong name under a code.
        _h.WaitFor(() => answers.Count == codes.Length, "five data requests");
        Assert.Equal(codes.Select((c, i) => $"N{i}"), codes.Select(c => answers[c]));
    }

    [Fact]
    public async Task The_service_stopped_gives_network_errors()
    {
        // The student is added while the service still runs, so the stopped service is the only
        // reason for the failure. DisposeAsync stops the same host again afterwards, so StopAsync
        // has to accept a second call.
        var code = _service.AddStudent();
        await _service.Host.StopAsync();
        var r = _h.Run<ServerResponseSaveProgress>(cb => S.SaveProgress(code, 0, 1, "S", 1, 0, "03/07/2024 14:05:09", cb));
        Assert.Equal(ServerResponseStatus.NETWORK_ERROR, r.Status);
        Assert.True(S.IsOnline()); // the status is only re-evaluated through CheckStatus
    }
}
