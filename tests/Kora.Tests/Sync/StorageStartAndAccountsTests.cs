/*
 * Tests how StorageManager starts up and how logins, logouts, registration, resets and downloads
 * change the players on the device. ScriptedService plays the web service, so a test can choose
 * its answers and read the requests it received. Results are checked through the facade, with SQL
 * on the game's database, and by counting eventOnUserDataChangedAtBBDD. Listeners are added after
 * the setup steps that could raise the event, so only the operation under test is counted.
 */
using Kora.Tests.Sync.Support;
using Kora_Server;
using Kora_Storage;
using Kora_Utils;

namespace Kora.Tests.Sync;

/// <summary>Bringing the facade up, and the account operations that replace the players on the device.</summary>
public sealed class StorageStartAndAccountsTests
{
    /// <summary>
    /// The four combinations of a logged-in parent and a connected student. With both present the
    /// school connection wins.
    /// </summary>
    [Theory]
    [InlineData(false, false, AppConnectionType.NO_CONNECTION)]
    [InlineData(true, false, AppConnectionType.REGISTERED_WITH_PARENTS)]
    [InlineData(false, true, AppConnectionType.CONNECTED_TO_SCHOOL)]
    [InlineData(true, true, AppConnectionType.CONNECTED_TO_SCHOOL)]
    public void At_start_the_connection_type_follows_what_the_database_holds(bool parentLogged, bool studentConnected, AppConnectionType expected)
    {
        using var service = new ScriptedService();
        using var g = new SyncGame(service.BaseUrl);
        if (parentLogged) g.Db.InsertLoggedUser("parent-1", "familia@example.org", "tok");
        // Only the selected player is marked as connected to a school.
        if (studentConnected) g.Exec("UPDATE Users SET connectedToSchool=1, idUserAtServer='ALUMNE01' WHERE currentSelected=1;");

        // The next start of the game, on the same data.
        g.Game.World.Destroy(g.Storage.GameObject);
        // Runs a frame between destroying the old facade and starting the new one.
        g.Game.Step();
        // Clears what the first start and the setup left behind, here and in the log, so that the
        // type and the log line checked below come from the second start.
        g.App.ConnectionType = AppConnectionType.NO_CONNECTION;
        g.Game.Log.Clear();
        g.StartStorage();

        Assert.Equal(expected, g.App.ConnectionType);
        Assert.True(StorageManager.IsInitialized);
        Assert.True(g.Game.Log.Contains("StorageManager Inicializado!"));
    }

    [Fact]
    public void Without_a_database_component_the_facade_puts_one_on_its_object_and_creates_the_file()
    {
        using var service = new ScriptedService();
        using var g = new SyncGame(service.BaseUrl, startStorage: false);

        // No DatabaseManager is added by the test, so the one found below was put there by the
        // facade. Start-up has finished when AddComponent returns; no frame is stepped before the
        // checks.
        var storage = g.Game.World.CreateObject("StorageManager").AddComponent<StorageManager>();

        Assert.Same(storage.GetComponent<DatabaseManager>(), storage.databaseManager);
        Assert.True(File.Exists(Path.Combine(g.Game.DataDirectory, "database.db")));
        Assert.True(StorageManager.IsInitialized);
    }

    [Fact]
    public void A_database_that_cannot_be_opened_is_logged_and_start_up_goes_on()
    {
        using var service = new ScriptedService();
        using var g = new SyncGame(service.BaseUrl, startStorage: false);
        // A directory where the file should be: SQLite cannot open it.
        Directory.CreateDirectory(Path.Combine(g.Game.DataDirectory, "database.db"));

        var storage = g.StartStorage();

        // The failure is reported in the log only: StartStorage returns normally and the facade
        // still counts as initialised.
        Assert.True(g.Game.Log.Contains("[StorageManager] ERROR: Fallo de la base de datos en Init: "));
        Assert.True(StorageManager.IsInitialized);
        Assert.Equal(AppConnectionType.NO_CONNECTION, g.App.ConnectionType);
        // Without a usable database, reading the current player gives null instead of throwing.
        Assert.Null(storage.GetCurrentUserInfo());
    }

    [Fact]
    public void A_parent_login_whose_last_player_is_not_in_the_list_selects_nobody()
    {
        using var service = new ScriptedService();
        using var g = new SyncGame(service.BaseUrl);
        var changed = 0;
        g.Storage.eventOnUserDataChangedAtBBDD.AddListener(() => changed++);

        // "NOBODY" matches neither P1 nor P2. Both players are stored, but neither is selected.
        g.Storage.OnUserLoggedIn("parent-1", "familia@example.org", "tok", "NOBODY", new[]
        {
            new RegisterStudent { studentId = "P1", name = "Jan", zurdo = 1, lastUpdate = "03/01/2026 09:00:00" },
            new RegisterStudent { studentId = "P2", name = "Eva" },
        });

        Assert.Equal(2L, g.Scalar("SELECT COUNT(*) FROM Users;"));
        Assert.Equal(0L, g.Scalar("SELECT COUNT(*) FROM Users WHERE currentSelected=1;"));
        // 0 stands for "no current player".
        Assert.Equal(0, g.Storage.GetIdForCurrentUser());
        // The service's zurdo = 1 becomes leftHanded = 1, and the date below is kept as the same
        // text.
        Assert.Equal(1L, g.Scalar("SELECT leftHanded FROM Users WHERE idUserAtServer='P1';"));
        Assert.Equal("03/01/2026 09:00:00", g.Scalar("SELECT lastUpdate FROM Users WHERE idUserAtServer='P1';"));
        // No event, since there is no selected player whose data could have changed.
        Assert.Equal(0, changed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Parent_logout_restores_the_default_players_and_tells_the_service_only_when_online(bool online)
    {
        // Online decides the status answer: CODE 1 when true, CODE 0 when false. The scripted
        // server itself keeps listening in both cases, so a request sent while offline would still
        // be recorded.
        using var service = new ScriptedService { Online = online };
        using var g = new SyncGame(service.BaseUrl);
        g.Storage.OnUserRegistered("parent-1", "familia@example.org", "tok", new Dictionary<string, PlayerRegisterInfo>
        {
            ["P1"] = new() { name = "Jan", costumesEquipped = { "cara_01", "cuerpo_01" } },
        });
        g.Link(AppConnectionType.REGISTERED_WITH_PARENTS);
        // Starts counting after the registration, which raises the same event.
        var changed = 0;
        g.Storage.eventOnUserDataChangedAtBBDD.AddListener(() => changed++);

        g.Storage.OnUserLoggedOut();
        g.WaitForServerCalls();

        Assert.Equal(3L, g.Scalar("SELECT COUNT(*) FROM Users;"));
        Assert.Equal(0L, g.Scalar("SELECT COUNT(*) FROM LoggedUser;"));
        Assert.Equal(1, changed);
        // Online there must be exactly one logout request, with the parent's id in the field named
        // studentId. Offline no operation may be sent; the status query is left out of Operations.
        if (online)
        {
            var request = Assert.Single(service.To("users/logOut"));
            Assert.Equal(("parent-1", Utils.GetDeviceId()), (ScriptedService.Field(request, "studentId"), ScriptedService.Field(request, "deviceId")));
        }
        else Assert.Empty(service.Operations);
    }

    [Fact]
    public void Student_logout_sends_the_students_code()
    {
        using var service = new ScriptedService();
        using var g = new SyncGame(service.BaseUrl);
        g.Storage.OnStudentLogIn("ALUMNE01", new ServerResponseAllUserData { studentId = "ALUMNE01", name = "Marta", listCostumesEquipped = { "cara_01", "cuerpo_01" } });

        g.Storage.OnStudentLogOut();
        g.WaitForServerCalls();

        // The request must carry the student's code even though the logout also removes the school
        // connection from the device.
        Assert.Equal("ALUMNE01", ScriptedService.Field(Assert.Single(service.To("users/logOut")), "studentId"));
        Assert.Equal(0L, g.Scalar("SELECT COUNT(*) FROM Users WHERE connectedToSchool=1;"));
    }

    [Fact]
    public void Data_for_an_account_id_that_no_player_has_is_refused_with_a_log_line()
    {
        using var service = new ScriptedService();
        using var g = new SyncGame(service.BaseUrl);

        g.Storage.UpdatePlayerDataAfterLogin("NINGU", new ServerResponseAllUserData
        {
            studentId = "NINGU", listProgressData = { new ProgressData { slotId = "ORT_1_01", curso = 1, numExercisesCompleted = 2 } },
        });

        // The unknown id is named in the log, and the two counts below show that nothing was
        // written for any other player in its place.
        Assert.True(g.Game.Log.Contains("[StorageManager] ERROR: No hay ningun usuario con el id de alumno: NINGU"));
        Assert.Equal(0L, g.Scalar("SELECT COUNT(*) FROM Progress;"));
        Assert.Equal(0L, g.Scalar("SELECT COUNT(*) FROM Robot;"));
    }

    [Fact]
    public void Registration_stores_the_accounts_players_in_order_with_the_first_selected()
    {
        using var service = new ScriptedService();
        using var g = new SyncGame(service.BaseUrl);
        var changed = 0;
        g.Storage.eventOnUserDataChangedAtBBDD.AddListener(() => changed++);
        // Keeps insertion order, with P2 deliberately ahead of P1: selecting by sorted key would
        // pick Jan, selecting the first entry picks Eva.
        var players = new OrderedDictionary<string, PlayerRegisterInfo>
        {
            ["P2"] = new() { name = "Eva", surname = "Roig", leftHanded = true, costumesEquipped = { "cuerpo_01", "cara_01", "pelo_01" } },
            ["P1"] = new() { name = "Jan", costumesEquipped = { "cuerpo_01", "cara_01" } },
        };

        g.Storage.OnUserRegistered("parent-1", "familia@example.org", "tok", players);

        Assert.Equal("P2", g.Storage.GetIdUserAtServerForCurrentUser());
        var eva = g.Storage.GetCurrentUserInfo()!;
        Assert.Equal(("Eva", "Roig", true), (eva.name, eva.surname, eva.leftHanded));
        Assert.Equal(new[] { "cara_01", "cuerpo_01", "pelo_01" }, eva.listCostumeItemsEquipped.OrderBy(x => x));
        Assert.Equal(2, g.Storage.GetAllUsersInfo().Count);
        // Players of a parent account are not connected to a school.
        Assert.Equal(0L, g.Scalar("SELECT connectedToSchool FROM Users WHERE idUserAtServer='P1';"));
        // One event for the registration as a whole, not one per player.
        Assert.Equal(1, changed);
    }

    /// <summary>
    /// In a new game player 1 is the selected one and player 2 is not. Both lose their progress,
    /// but only the reset of player 1 is announced.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void Resetting_a_player_tells_the_listeners_only_when_it_is_the_selected_one(int idUser, int expectedEvents)
    {
        using var service = new ScriptedService();
        using var g = new SyncGame(service.BaseUrl);
        g.Storage.SaveProgressForSlot(idUser, Area.ORTOGRAFIA, Curso.Primero, "ORT_1_01", 3, 1);
        var changed = 0;
        g.Storage.eventOnUserDataChangedAtBBDD.AddListener(() => changed++);

        g.Storage.ResetUserDataToDefaults(idUser);

        Assert.Null(g.Storage.GetProgressForSlot(idUser, Area.ORTOGRAFIA, Curso.Primero, "ORT_1_01"));
        Assert.Equal(expectedEvents, changed);
    }

    [Fact]
    public void A_failed_logout_at_the_service_is_logged_and_the_device_is_reset_anyway()
    {
        using var service = new ScriptedService();
        // A reply with a negative CODE; its MESSAGE is the text expected at the end of the log
        // line.
        service.On("users/logOut", Kora.Tests.Server.Support.ScriptedReply.Json("{\"CODE\":-3,\"MESSAGE\":\"Cuenta desconocida\"}"));
        using var g = new SyncGame(service.BaseUrl);
        g.Storage.OnUserRegistered("parent-1", "familia@example.org", "tok", new Dictionary<string, PlayerRegisterInfo> { ["P1"] = new() { name = "Jan" } });

        g.Storage.OnUserLoggedOut();
        g.WaitForServerCalls();

        Assert.True(g.Game.Log.Contains("[StorageManager] ERROR: No se ha podido hacer logout en el server: Cuenta desconocida"));
        // The three default players are back, so the local reset does not depend on the service
        // accepting the logout.
        Assert.Equal(3L, g.Scalar("SELECT COUNT(*) FROM Users;"));
    }

    /// <summary>
    /// With no robot row, 25 downloaded gives score 25 and one session. With 10 stored, 25 replaces
    /// the score but the session count stays 1, while 0 leaves 10 in place. With neither a row nor
    /// a score nothing is created, which shows as -1 and 0 sessions.
    /// </summary>
    public static TheoryData<int?, int, int, long> RobotScoreCases => new()
    {
        // local score (none: no Robot row), downloaded score, score after, sessions after
        { null, 25, 25, 1 },
        { 10, 25, 25, 1 },
        { 25, 25, 25, 1 },
        { 10, 0, 10, 1 },
        { null, 0, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(RobotScoreCases))]
    public void Downloaded_data_brings_the_robot_score_in_without_touching_it_for_zero(int? localScore, int downloaded, int expectedScore, long expectedSessions)
    {
        using var service = new ScriptedService();
        using var g = new SyncGame(service.BaseUrl);
        g.SetNow(new DateTime(2026, 3, 10, 10, 0, 0));
        // Gives player 1 the account id that the downloaded data is addressed to.
        g.Exec("UPDATE Users SET idUserAtServer='ALUMNE01' WHERE idUser=1;");
        // Dated the day before the clock, so a changed check date can be told from this one. A
        // null localScore leaves the player without a robot row.
        if (localScore is { } score) g.Db.SaveRobotSession(1, "03/09/2026 09:00:00", 2, 10, "", score, Array.Empty<string>());

        g.Storage.UpdatePlayerFromServerData("ALUMNE01", new ServerResponseAllUserData
        {
            studentId = "ALUMNE01", name = "Pau", robotScore = downloaded, lastUpdate = "03/10/2026 10:00:00",
            listCostumesEquipped = { "cara_01", "cuerpo_01" },
        });

        // -1 stands for a missing robot row, which keeps it apart from a real score of 0.
        Assert.Equal(expectedScore, g.Storage.GetRobotData(1)?.score ?? -1);
        Assert.Equal(expectedSessions, g.Scalar("SELECT COUNT(*) FROM RobotSessions WHERE idUser=1;"));
        // Without a local session one is created to carry the score, with 10 completed exercises.
        if (localScore is null && downloaded > 0)
            Assert.Equal(10L, g.Scalar("SELECT numExercisesCompleted FROM RobotSessions WHERE idUser=1;"));
        // Checked only where a stored score was really changed, so equal and zero scores are left
        // out. The expected date equals both the clock and the downloaded lastUpdate.
        if (localScore is { } before && before != downloaded && downloaded > 0)
            Assert.Equal("03/10/2026 10:00:00", g.Scalar("SELECT dateLastScoreCheck FROM Robot WHERE idUser=1;"));
    }
}
