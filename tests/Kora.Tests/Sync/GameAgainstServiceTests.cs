/*
 * Runs the game's storage and synchronisation code against the in-process web service, then
 * compares the game's database with what the service holds. Each test starts its own service and
 * its own game, so tests share no data. LinkSchoolStudent logs a student in and stores the
 * downloaded player. The outage tests stop the service, save locally, check that the rows are
 * marked as pending, start the service again and call SynchroniseAfterOutage. Uploads finish after
 * the save call returns, so a test must wait for the server calls before it reads the service's
 * side.
 */
using Kora.Tests.Sync.Support;
using Kora_Server;
using Kora_Storage;
using Kora_Utils;

namespace Kora.Tests.Sync;

/// <summary>The game, frame by frame, against the reference web service over real HTTP on loopback.</summary>
public sealed class GameAgainstServiceTests
{
    /// <summary>
    /// The clock for saves made by the tests. Dates are stored month first, so this moment appears
    /// as "03/10/2026 10:00:00".
    /// </summary>
    private static readonly DateTime Ten = new(2026, 3, 10, 10, 0, 0);

    /// <summary>What the school connection screen does: log in with the code as typed, fetch the data, store it.</summary>
    private static int LinkSchoolStudent(SyncGame g, string typedCode)
    {
        // Call turns the callback style of the server methods into a return value: the response
        // handed to cb is what comes back here.
        var login = g.Call<ServerResponseLoginStudent>(cb => g.Server.LoginStudent(typedCode, Utils.GetDeviceId(), cb));
        Assert.False(login.HasErrors(), "student login");
        var data = g.Call<ServerResponseAllUserData>(cb => g.Server.GetAllUserData(typedCode, cb));
        Assert.False(data.HasErrors(), "student data");
        // Stores the player under the studentId from the login answer, not under typedCode. A code
        // typed in lower case therefore ends up in the form the service uses.
        g.Storage.OnStudentLogIn(login.studentId, data);
        g.Link(AppConnectionType.CONNECTED_TO_SCHOOL);
        // This is the id of the local database row, not the service's code; the storage calls in
        // the tests take this one.
        return g.Storage.GetIdForCurrentUser();
    }

    /// <summary>The service is reachable again: the game asks for its status, and a synchronisation runs to its end.</summary>
    private static (SynchroManager Synchro, int Started, int Completed) SynchroniseAfterOutage(SyncGame g)
    {
        // Takes the value of the status answer, so a negative answer leaves it false and does not
        // satisfy the wait below.
        var checkedAgain = false;
        g.Storage.GameObject.StartRoutine(g.Server.CheckStatus(ok => checkedAgain = ok));
        g.WaitFor(() => checkedAgain, "the status check");
        Assert.True(g.Server.IsOnline());
        var synchro = g.StartSynchro();
        Assert.Equal(tStatusForSynchro.AVAILABLE, synchro.GetStatus());
        // Counters instead of flags, so that a caller can prove that each event came exactly once.
        int started = 0, completed = 0;
        // The listeners must be attached before Synchronize runs, or an event raised early would
        // be missed.
        synchro.eventOnStartDownloadFromServer.AddListener(() => started++);
        synchro.eventOnCompletedDownloadFromServer.AddListener(() => completed++);
        synchro.Synchronize();
        // Two waits are needed: the completed event covers only the download, and uploads may
        // still be under way when it arrives. Without the second wait a test could read the
        // service before the rows got there.
        g.WaitFor(() => completed > 0, "the download half");
        g.WaitForServerCalls("the uploads of the synchronisation");
        return (synchro, started, completed);
    }

    [Fact]
    public async Task A_school_student_is_linked_with_the_services_data()
    {
        await using var service = await RestartableService.StartAsync();
        var code = service.AddStudent("Marta", "Soler");
        var url = service.BaseUrl;
        // The four writes are awaited one after another with rising dates, 09:00 to 09:03, so the
        // robot score is the last change and its date is the one the player must end up with.
        await OtherDevice.SaveCostumeAsync(url, code, "gorro_premio", 6, "03/01/2026 09:00:00", "03/01/2026 09:00:00");
        await OtherDevice.SaveAvatarAsync(url, code, "Marta", "Soler", 1, "cara_01", "cuerpo_01", "gorro_premio", "03/01/2026 09:01:00");
        await OtherDevice.SaveProgressAsync(url, code, "ORT_2_03", 2, 4, 1, "03/01/2026 09:02:00");
        await OtherDevice.UpdateRobotScoreAsync(url, code, 17, "03/01/2026 09:03:00");

        using var g = new SyncGame(url);
        var changed = 0;
        g.Storage.eventOnUserDataChangedAtBBDD.AddListener(() => changed++);
        // Links with the code in lower case, while the assertion on the stored account id below
        // expects it as the service issued it.
        var idUser = LinkSchoolStudent(g, code.ToLowerInvariant());

        // A new game holds three default players; the login must leave only the student.
        Assert.Equal(1L, g.Scalar("SELECT COUNT(*) FROM Users;"));
        Assert.Equal(1L, g.Scalar("SELECT connectedToSchool FROM Users WHERE currentSelected=1;"));
        Assert.True(g.Storage.IsAnyStudentConnected());
        Assert.Equal(code, g.Storage.GetIdUserAtServerForCurrentUser());
        var user = g.Storage.GetCurrentUserInfo()!;
        Assert.Equal(("Marta", "Soler", true), (user.name, user.surname, user.leftHanded));
        // Sorted because the order of the equipped items is not under test. Only the three items
        // that were sent may appear, none for the slots posted empty.
        Assert.Equal(new[] { "cara_01", "cuerpo_01", "gorro_premio" }, user.listCostumeItemsEquipped.OrderBy(x => x));
        Assert.Contains("gorro_premio", g.Storage.GetAllCostumesIdsAvailablesForUser(idUser));
        var progress = g.Storage.GetProgressForSlot(idUser, Area.ORTOGRAFIA, Curso.Segundo, "ORT_2_03")!;
        Assert.Equal((4, 1), (progress.numExercisesCompleted, progress.numComodines));
        Assert.Equal(17, g.Storage.GetRobotData(idUser)!.score);
        Assert.Equal("03/01/2026 09:03:00", g.LastUpdate(idUser));
        // One notification for the whole login, although avatar, costume, progress and robot score
        // all arrive with it.
        Assert.Equal(1, changed);
        // Downloaded rows must not count as pending, or the next synchronisation would send the
        // service its own data.
        Assert.Equal(0L, g.PendingRows());
    }

    [Fact]
    public async Task A_fresh_student_without_an_outfit_stays_a_findable_player()
    {
        await using var service = await RestartableService.StartAsync();
        var code = service.AddStudent("Nou", "Alumne");
        using var g = new SyncGame(service.BaseUrl);
        // Nothing has been saved for this student yet, so the download describes a player who has
        // never chosen an outfit.
        LinkSchoolStudent(g, code);

        var user = g.Storage.GetCurrentUserInfo();
        Assert.NotNull(user);
        Assert.Equal("Nou", user!.name);
        Assert.DoesNotContain("", user.listCostumeItemsEquipped);
        // Asks the table directly as well, since a bad row could be hidden by the way the facade
        // reads the outfit.
        Assert.Equal(0L, g.Scalar("SELECT COUNT(*) FROM CostumesEquippedByUser WHERE idCostumeItem='';"));
    }

    [Fact]
    public async Task Progress_saved_on_a_linked_device_is_found_on_the_service()
    {
        await using var service = await RestartableService.StartAsync();
        var code = service.AddStudent();
        using var g = new SyncGame(service.BaseUrl);
        var idUser = LinkSchoolStudent(g, code);
        // Set after linking, so the date checked below can only come from the save.
        g.SetNow(Ten);

        // One call does both jobs: it writes the local row and starts the upload. The wait that
        // follows lets the upload finish and the mark be cleared.
        g.Storage.SaveProgressForSlot(idUser, Area.GRAMATICA, Curso.Tercero, "GRA_3_01", 5, 2);
        g.WaitForServerCalls();

        var row = Assert.Single(service.Running.Students.GetProgress(code), p => p.SlotId == "GRA_3_01");
        // Curso.Tercero travels as 3, the completed exercises (5) as stars, and the comodines (2)
        // under their own name.
        Assert.Equal((3, 5, 2), (row.Course, row.Stars, row.Comodines));
        Assert.Equal((int)Area.GRAMATICA, row.AreaId); // grammar progress must come back as grammar
        Assert.Equal("03/10/2026 10:00:00", g.LastUpdate(idUser));
        // Both sides must keep the same date, because synchronisation goes by it to decide which
        // side is newer.
        Assert.Equal(g.LastUpdate(idUser), service.LastUpdateOf(code));
        Assert.Equal(0, g.ProgressMark(idUser, "GRA_3_01"));
    }

    [Fact]
    public async Task With_the_service_stopped_the_row_waits_and_the_next_synchronisation_sends_it()
    {
        await using var service = await RestartableService.StartAsync();
        var code = service.AddStudent();
        using var g = new SyncGame(service.BaseUrl);
        var idUser = LinkSchoolStudent(g, code);
        g.SetNow(Ten);

        // Stopped only after linking, which needs the service. The data survives the stop, so the
        // student is still known when it starts again.
        await service.StopAsync();
        g.Storage.SaveProgressForSlot(idUser, Area.ORTOGRAFIA, Curso.Primero, "ORT_1_02", 3, 1);
        g.WaitForServerCalls();
        // Mark 1 means the row still has to be sent; 0, as checked after the synchronisation,
        // means the service has it.
        Assert.Equal(1, g.ProgressMark(idUser, "ORT_1_02"));
        Assert.True(g.Game.Log.Contains("[StorageManager] ERROR: No se ha podido enviar la info de progreso al server: "));
        // The local date moves forward even though the upload failed. That makes the device newer
        // than the service, so the synchronisation sends the row instead of replacing it.
        Assert.Equal("03/10/2026 10:00:00", g.LastUpdate(idUser));

        await service.StartAgainAsync();
        var (synchro, started, completed) = SynchroniseAfterOutage(g);

        Assert.Equal((1, 1), (started, completed));
        Assert.Equal(tStatusForSynchro.SYNCHRONIZED, synchro.GetStatus());
        var row = Assert.Single(service.Running.Students.GetProgress(code));
        Assert.Equal(("ORT_1_02", 1, 3, 1), (row.SlotId, row.Course, row.Stars, row.Comodines));
        Assert.Equal(0, g.ProgressMark(idUser, "ORT_1_02"));
        Assert.Equal("03/10/2026 10:00:00", service.LastUpdateOf(code));
    }

    [Fact]
    public async Task A_later_date_on_the_service_replaces_the_local_player_and_drops_its_marks()
    {
        await using var service = await RestartableService.StartAsync();
        var code = service.AddStudent("Marta", "Soler");
        using var g = new SyncGame(service.BaseUrl);
        var idUser = LinkSchoolStudent(g, code);
        g.SetNow(Ten);

        await service.StopAsync();
        g.Storage.SaveProgressForSlot(idUser, Area.ORTOGRAFIA, Curso.Primero, "ORT_1_05", 2, 0);
        g.Storage.SaveUserInfo(idUser, "Local", "Nom", false, new[] { "cara_01", "cuerpo_01" });
        g.WaitForServerCalls();
        // One pending row for the progress and one for the player's changed details.
        Assert.Equal(2L, g.PendingRows());

        await service.StartAgainAsync();
        // Another device of the same student wrote a minute later.
        await OtherDevice.SaveProgressAsync(service.BaseUrl, code, "ORT_1_07", 1, 6, 2, "03/10/2026 10:01:00");
        // The service now says 10:01 and the device 10:00, so the service wins by one minute and
        // the local changes are given up, pending or not.
        SynchroniseAfterOutage(g);

        Assert.Null(g.Storage.GetProgressForSlot(idUser, Area.ORTOGRAFIA, Curso.Primero, "ORT_1_05"));
        // Found with the idUser obtained before the download: the player's content is replaced,
        // but its local id stays valid.
        var downloaded = g.Storage.GetProgressForSlot(idUser, Area.ORTOGRAFIA, Curso.Primero, "ORT_1_07")!;
        Assert.Equal((6, 2), (downloaded.numExercisesCompleted, downloaded.numComodines));
        Assert.Equal("Marta", g.Storage.GetCurrentUserInfo()!.name);
        Assert.Equal("03/10/2026 10:01:00", g.LastUpdate(idUser));
        // The marks must go with the replaced changes; a leftover one would send outdated data in
        // a later synchronisation.
        Assert.Equal(0L, g.PendingRows());
        // Nothing of the replaced player went up.
        Assert.DoesNotContain(service.Running.Students.GetProgress(code), p => p.SlotId == "ORT_1_05");
        Assert.Equal("Marta", service.Running.Students.Find(code)!.Name);
        // Still the other device's date, so the synchronisation itself did not count as a change
        // on the service.
        Assert.Equal("03/10/2026 10:01:00", service.LastUpdateOf(code));
    }

    [Fact]
    public async Task Two_players_pending_rows_are_sent_in_one_synchronisation_each_with_its_own_date()
    {
        await using var service = await RestartableService.StartAsync();
        var codeA = service.AddStudent("Anna", "A");
        var codeB = service.AddStudent("Pere", "B");
        using var g = new SyncGame(service.BaseUrl);
        var idA = LinkSchoolStudent(g, codeA);
        // A second player with its own account id, as a family account with two children has.
        g.Db.CreateUserWithInfo(new RecordUser { idUserAtServer = codeB, name = "Pere", surname = "B", listCostumeItemsEquipped = { "cara_01", "cuerpo_01" } },
            currentSelected: false, connectedToSchool: false);
        // Looked up by account id, because this player is not the selected one and
        // GetIdForCurrentUser would return Anna's.
        var idB = g.Db.GetIdUserForIdUserAtServer(codeB);

        await service.StopAsync();
        g.SetNow(Ten);
        g.Storage.SaveProgressForSlot(idA, Area.ORTOGRAFIA, Curso.Primero, "ORT_1_01", 4, 3);
        // Moves the clock between the two saves so that each player has a date of its own. It
        // stays at 10:05 during the synchronisation, so an upload stamped with the current time
        // would give Anna 10:05 instead of 10:00.
        g.SetNow(Ten.AddMinutes(5));
        g.Storage.SaveProgressForSlot(idB, Area.GRAMATICA, Curso.Segundo, "GRA_2_02", 2, 1);
        g.WaitForServerCalls();
        Assert.Equal(2L, g.PendingRows());

        await service.StartAgainAsync();
        SynchroniseAfterOutage(g);

        Assert.Equal("ORT_1_01", Assert.Single(service.Running.Students.GetProgress(codeA)).SlotId);
        Assert.Equal("GRA_2_02", Assert.Single(service.Running.Students.GetProgress(codeB)).SlotId);
        Assert.Equal("03/10/2026 10:00:00", service.LastUpdateOf(codeA));
        Assert.Equal("03/10/2026 10:05:00", service.LastUpdateOf(codeB));
        Assert.Equal(0L, g.PendingRows());
    }

    [Fact]
    public async Task A_robot_session_that_could_not_be_sent_goes_with_the_next_synchronisation()
    {
        await using var service = await RestartableService.StartAsync();
        var code = service.AddStudent();
        using var g = new SyncGame(service.BaseUrl);
        var idUser = LinkSchoolStudent(g, code);
        g.SetNow(Ten);

        await service.StopAsync();
        g.Storage.SaveRobotSession(idUser, Curso.Segundo, 7, "ORT_2_04", 12, new[] { "ORT_2_01", "GRA_2_02" });
        g.WaitForServerCalls();
        // Finds the session through Robot.idLastSession, which also proves that the robot row
        // points at the session just saved.
        Assert.Equal(1L, g.Scalar("SELECT notUploaded FROM RobotSessions WHERE idRobotSession=(SELECT idLastSession FROM Robot WHERE idUser=@u);", ("@u", idUser)));

        await service.StartAgainAsync();
        SynchroniseAfterOutage(g);

        var session = service.Running.Students.GetRobotSessions(code).Last();
        // The failed slots arrive as a single string, joined by commas inside square brackets.
        Assert.Equal((12, 7, "[ORT_2_01,GRA_2_02]"), (session.Points, session.Success, session.SlotsFailed));
        // The session's score also becomes the student's total on the service.
        Assert.Equal(12, service.Running.Students.Find(code)!.Points);
        Assert.Equal(0L, g.PendingRows());
    }

    [Fact]
    public async Task Parent_registration_and_login_replace_the_players_on_the_device()
    {
        const string email = "familia@example.org";
        const string password = "contrasenya-segura-1";
        await using var service = await RestartableService.StartAsync();
        using var g = new SyncGame(service.BaseUrl);
        var changed = 0;
        g.Storage.eventOnUserDataChangedAtBBDD.AddListener(() => changed++);
        Assert.Equal(3L, g.Scalar("SELECT COUNT(*) FROM Users;"));

        var reg = g.Call<ServerResponseRegister>(cb => g.Server.Register(email, password, cb));
        Assert.False(reg.HasErrors());
        g.Storage.OnUserRegistered(reg.userId, reg.email, reg.token, reg.dictPlayersInfo);
        g.Link(AppConnectionType.REGISTERED_WITH_PARENTS);

        // Registration creates exactly one player, and its key in the dictionary is the code the
        // service knows it by.
        var playerCode = Assert.Single(reg.dictPlayersInfo).Key;
        Assert.Equal(1L, g.Scalar("SELECT COUNT(*) FROM Users;"));
        Assert.Equal(playerCode, g.Storage.GetIdUserAtServerForCurrentUser());
        Assert.NotNull(g.Storage.GetCurrentUserInfo());
        Assert.True(g.Storage.IsAnyUserLogged(out var loggedEmail));
        Assert.Equal(email, loggedEmail);
        Assert.Equal(reg.userId, g.Storage.GetCurrentLoggedUserId());
        // The token column must not hold the token in plain form.
        Assert.DoesNotContain(reg.token, g.Scalar("SELECT token FROM LoggedUser;")!.ToString());
        Assert.Equal(1, changed);

        g.SetNow(Ten);
        var idPlayer = g.Storage.GetIdForCurrentUser();
        g.Storage.SaveProgressForSlot(idPlayer, Area.ORTOGRAFIA, Curso.Cuarto, "ORT_4_02", 6, 0);
        g.WaitForServerCalls();
        Assert.Equal("ORT_4_02", Assert.Single(service.Running.Students.GetProgress(playerCode)).SlotId);

        // Called while the connection type is still that of a parent account; the type is changed
        // only afterwards.
        g.Storage.OnUserLoggedOut();
        g.App.ConnectionType = AppConnectionType.NO_CONNECTION;
        g.WaitForServerCalls();
        Assert.Equal(3L, g.Scalar("SELECT COUNT(*) FROM Users;"));
        Assert.Equal(0L, g.Scalar("SELECT COUNT(*) FROM Progress;"));
        Assert.Equal(0L, g.Scalar("SELECT COUNT(*) FROM LoggedUser;"));
        // The wait above matters here: the session disappears only once the logout request has
        // reached the service.
        Assert.Empty(service.Running.Parents.SessionDevices(reg.userId));
        Assert.Equal(2, changed);

        var login = g.Call<ServerResponseLoginParent>(cb => g.Server.LoginParent(email, password, Utils.GetDeviceId(), cb));
        Assert.False(login.HasErrors());
        g.Storage.OnUserLoggedIn(login.userId, login.email, login.token, login.idCurrentPlayer, login.players);
        g.Link(AppConnectionType.REGISTERED_WITH_PARENTS);
        // Storing the login raises no event, because the players have no data yet. The third event
        // comes from UpdatePlayerDataAfterLogin for the selected player.
        Assert.Equal(2, changed);
        foreach (var player in login.players)
        {
            var data = g.Call<ServerResponseAllUserData>(cb => g.Server.GetAllUserData(player.studentId, cb));
            g.Storage.UpdatePlayerDataAfterLogin(player.studentId, data);
        }

        Assert.Equal(1L, g.Scalar("SELECT COUNT(*) FROM Users;"));
        Assert.Equal(playerCode, g.Storage.GetIdUserAtServerForCurrentUser());
        // Read again because logout and login replaced the player rows, so the earlier local id
        // may no longer apply.
        idPlayer = g.Storage.GetIdForCurrentUser();
        // The progress was wiped from the device at logout, so these 6 exercises can only have
        // come from the service.
        Assert.Equal(6, g.Storage.GetProgressForSlot(idPlayer, Area.ORTOGRAFIA, Curso.Cuarto, "ORT_4_02")!.numExercisesCompleted);
        Assert.Equal("03/10/2026 10:00:00", g.LastUpdate(idPlayer));
        Assert.Equal(3, changed);
        // Registration and login each hand out a token, so both are searched for, along with the
        // password.
        Assert.DoesNotContain(g.Game.Log.Messages, m => m.Contains(password) || m.Contains(reg.token) || m.Contains(login.token));
    }
}
