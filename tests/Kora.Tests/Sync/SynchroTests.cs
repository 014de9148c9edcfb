/*
 * Runs the synchroniser over real HTTP against a ScriptedService and checks which requests it
 * makes, what it leaves in the local database and which status it ends with. LinkedGame prepares
 * player 1 and creates the SynchroManager; Synchronise then runs one full pass and counts its
 * start and completion events. Answers have to be scripted and pending rows written before that
 * pass, because both decide which way it goes. The outcome is read from three places: the requests
 * the service recorded, the SQLite file and the game's log.
 */
using System.Globalization;
using Kora.Tests.Server.Support;
using Kora.Tests.Sync.Support;
using Kora_Server;
using Kora_Utils;

namespace Kora.Tests.Sync;

/// <summary>The synchroniser against a scripted service: status, the download half on every path, the upload half.</summary>
public sealed class SynchroTests
{
    /// <summary>
    /// The account id written to player 1's row and repeated in the service's data reply, so that
    /// both sides speak of the same student.
    /// </summary>
    private const string Code = "ALUMNE01";
    /// <summary>
    /// Month comes first: this is 10 March 2026, ten o'clock. It serves as the player's local date
    /// in nearly all cases.
    /// </summary>
    private const string TenText = "03/10/2026 10:00:00";

    /// <summary>
    /// CODE 1 marks a successful answer; the failing cases use CODE 0 with a MESSAGE instead.
    /// </summary>
    private static string DateReply(string date) => "{\"LastUpdate\":\"" + date + "\",\"CODE\":1}";

    /// <summary>
    /// Differs from the local data on purpose: the name is "Servidor" instead of "Pau", and the one
    /// progress row is GRA_1_01, not ORT_1_01. A test can therefore tell whether the local data was
    /// replaced.
    /// </summary>
    private static string DataReply(string lastUpdate) =>
        "{\"CODE\":1,\"userData\":{\"studentId\":\"" + Code + "\",\"points\":0,\"lastUpdate\":\"" + lastUpdate + "\",\"name\":\"Servidor\",\"surname\":\"S\",\"zurdo\":0}," +
        "\"progres\":[{\"slotId\":\"GRA_1_01\",\"course\":1,\"stars\":3,\"comodines\":0,\"areaId\":1}]," +
        "\"CostumesEquipedByUser\":{\"idUser\":\"" + Code + "\",\"cara\":\"cara_01\",\"cuerpo\":\"cuerpo_01\",\"traje\":\"\",\"pelo\":\"\",\"barba\":\"\",\"gafas\":\"\",\"gorro\":\"\",\"accesorio\":\"\"}," +
        "\"CostumesAvailablesByUser\":[]}";

    private sealed class Run
    {
        /// <summary>
        /// Fields of a shared object, so that the listener lambdas in Synchronise can go on raising
        /// them while the test holds the same instance.
        /// </summary>
        public int Started, Completed;
    }

    /// <summary>Player 1 linked to a school with the given local date; the synchroniser is brought up.</summary>
    private static SyncGame LinkedGame(ScriptedService service, string localLastUpdate, AppConnectionType link = AppConnectionType.CONNECTED_TO_SCHOOL)
    {
        // The constructor waits for the status query and starts the storage, so the service's
        // Online flag must be set before this, and the database file exists for the update that
        // follows.
        var g = new SyncGame(service.BaseUrl);
        g.Exec($"UPDATE Users SET idUserAtServer='{Code}', connectedToSchool=1, lastUpdate='{localLastUpdate}' WHERE idUser=1;");
        g.Link(link);
        // Comes last, so that the account, the date and the link are in place when the
        // synchroniser works out its first status.
        g.StartSynchro();
        return g;
    }

    /// <summary>
    /// Performs one whole pass and returns its event counts. Each call uses a new Run, so a second
    /// call on the same game counts from zero, although the earlier listeners stay attached and go
    /// on counting into their own Run.
    /// </summary>
    private static Run Synchronise(SyncGame g)
    {
        var run = new Run();
        g.Synchro!.eventOnStartDownloadFromServer.AddListener(() => run.Started++);
        g.Synchro.eventOnCompletedDownloadFromServer.AddListener(() => run.Completed++);
        g.Synchro.Synchronize();
        // Completion closes the download half only; the upload requests may still be under way,
        // hence the second wait for routines and background work.
        g.WaitFor(() => run.Completed > 0, "the download half");
        g.WaitForServerCalls();
        g.Game.Step(3); // a second completion would show here
        return run;
    }

    /// <summary>
    /// Writes through the DatabaseManager and not the StorageManager, so nothing is sent at this
    /// point. The closing false reports the upload as not done, which leaves the row for the upload
    /// half to pick up.
    /// </summary>
    private static void MarkProgressPending(SyncGame g)
    {
        g.Db.SaveProgress(1, 0, 1, "ORT_1_01", 3, 1);
        g.Db.SetProgressNotUploaded(1, 0, 1, "ORT_1_01", false);
    }

    /// <summary>
    /// Both conditions are needed: a device without a link is not available even when the service
    /// is online, and a linked one is not available when the service is offline. Either kind of
    /// link will do.
    /// </summary>
    [Theory]
    [InlineData(AppConnectionType.NO_CONNECTION, true, tStatusForSynchro.NOT_AVAILABLE)]
    [InlineData(AppConnectionType.CONNECTED_TO_SCHOOL, false, tStatusForSynchro.NOT_AVAILABLE)]
    [InlineData(AppConnectionType.CONNECTED_TO_SCHOOL, true, tStatusForSynchro.AVAILABLE)]
    [InlineData(AppConnectionType.REGISTERED_WITH_PARENTS, true, tStatusForSynchro.AVAILABLE)]
    public void At_creation_the_status_says_whether_a_synchronisation_can_run(AppConnectionType link, bool online, tStatusForSynchro expected)
    {
        // Online is set in the initialiser because building the game already queries the service's
        // status.
        using var service = new ScriptedService { Online = online };
        using var g = LinkedGame(service, TenText, link);

        Assert.Equal(expected, g.Synchro!.GetStatus());
        Assert.Equal(expected == tStatusForSynchro.AVAILABLE, g.Synchro.IsAvailable());
        Assert.False(g.Synchro.IsSynching());
        Assert.True(SynchroManager.IsInitialized);
        Assert.True(g.Game.Log.Contains("SynchroManager inicializado."));
    }

    /// <summary>
    /// A data answer is given just where the synchroniser should ask for the data: with 10:01 at
    /// the service against 10:00 locally it does, and with an empty local date even a date from
    /// 2020 is enough. A service date in another format leads to no download, yet still ends as
    /// synchronised.
    /// </summary>
    public static TheoryData<string, ScriptedReply, string, ScriptedReply?, tStatusForSynchro, bool, bool> DownloadCases => new()
    {
        // what, date answer, local date, data answer, status after, data replaced, pending row sent
        { "same date on both sides", ScriptedReply.Json(DateReply(TenText)), TenText, null, tStatusForSynchro.SYNCHRONIZED, false, true },
        { "service a minute later", ScriptedReply.Json(DateReply("03/10/2026 10:01:00")), TenText, ScriptedReply.Json(DataReply("03/10/2026 10:01:00")), tStatusForSynchro.SYNCHRONIZED, true, false },
        { "local date never set", ScriptedReply.Json(DateReply("01/02/2020 08:00:00")), "", ScriptedReply.Json(DataReply("01/02/2020 08:00:00")), tStatusForSynchro.SYNCHRONIZED, true, false },
        { "service date in another format", ScriptedReply.Json(DateReply("2026-03-10 10:05:00")), TenText, null, tStatusForSynchro.SYNCHRONIZED, false, true },
        { "date answer with code 0", ScriptedReply.Json("{\"CODE\":0,\"MESSAGE\":\"no\"}"), TenText, null, tStatusForSynchro.ERROR, false, true },
        { "date answer HTTP 500", ScriptedReply.Html("<html>boom</html>", 500), TenText, null, tStatusForSynchro.ERROR, false, true },
        { "data answer without the player", ScriptedReply.Json(DateReply("03/10/2026 10:01:00")), TenText, ScriptedReply.Json("{\"CODE\":0,\"MESSAGE\":\"desconocido\"}"), tStatusForSynchro.ERROR, false, true },
    };

    /// <summary>
    /// Whatever the download does, there must be one start, one completion and then an upload. The
    /// pending row shows the difference: it is sent if the local data was kept, and gone if the
    /// service's data replaced it.
    /// </summary>
    [Theory]
    [MemberData(nameof(DownloadCases))]
    public void The_download_half_ends_with_one_completion_on_every_path_and_the_upload_half_follows(
        string what, ScriptedReply dateAnswer, string localDate, ScriptedReply? dataAnswer, tStatusForSynchro status, bool replaced, bool pendingSent)
    {
        using var service = new ScriptedService();
        service.On("verba/getLastUpdateDate", dateAnswer);
        if (dataAnswer != null) service.On("verba/getAllData", dataAnswer);
        using var g = LinkedGame(service, localDate);
        MarkProgressPending(g);

        var run = Synchronise(g);

        // The counts are compared as a tuple inside Assert.True so that a failure can show the
        // name of the case.
        Assert.True((1, 1) == (run.Started, run.Completed), what);
        Assert.Equal(status, g.Synchro!.GetStatus());
        Assert.Equal(dataAnswer != null, service.To("verba/getAllData").Count == 1);
        Assert.Equal(replaced ? "Servidor" : "Pau", g.Storage.GetUserInfo(1)!.name);
        Assert.Equal(pendingSent ? 1 : 0, service.To("verba/saveProgress").Count);
        // Holds on both routes: a sent row has its mark cleared, and a replaced one no longer
        // exists.
        Assert.Equal(0L, g.PendingRows());
        if (replaced)
        {
            // The local ORT_1_01 row must have gone, and the 3 stars of the reply's GRA_1_01 must
            // come back as 3 completed exercises.
            Assert.Null(g.Storage.GetProgressForSlot(1, Area.ORTOGRAFIA, Curso.Primero, "ORT_1_01"));
            Assert.Equal(3, g.Storage.GetProgressForSlot(1, Area.GRAMATICA, Curso.Primero, "GRA_1_01")!.numExercisesCompleted);
        }
        // An error without a data answer means the date request failed; otherwise the data request
        // did, and the log ends with the service's own message.
        if (status == tStatusForSynchro.ERROR)
            Assert.True(g.Game.Log.Contains(dataAnswer == null
                ? "[SynchroManager] ERROR: No se ha podido recuperar la fecha del ultimo update del servidor: "
                : "[SynchroManager] ERROR: No se han recibido todos los datos del alumno desde el server: desconocido"));
        if (dataAnswer == null && status == tStatusForSynchro.ERROR)
            Assert.True(g.Game.Log.Contains("[SynchroManager] ERROR: No se ha podido recuperar la fecha del server."));
    }

    /// <summary>
    /// A first, successful pass brings the status to SYNCHRONIZED, so that the second one, run
    /// without a link, can show that it leaves the status alone.
    /// </summary>
    [Fact]
    public void Not_available_a_run_raises_both_events_asks_nothing_and_keeps_the_status()
    {
        using var service = new ScriptedService();
        service.On("verba/getLastUpdateDate", ScriptedReply.Json(DateReply(TenText)));
        using var g = LinkedGame(service, TenText);
        Synchronise(g);
        Assert.Equal(tStatusForSynchro.SYNCHRONIZED, g.Synchro!.GetStatus());

        g.App.ConnectionType = AppConnectionType.NO_CONNECTION;
        // The first pass has already asked for the date, so the count is taken now and compared
        // afterwards instead of being expected to be zero.
        var asked = service.To("verba/getLastUpdateDate").Count;
        var run = Synchronise(g);

        Assert.Equal((1, 1), (run.Started, run.Completed));
        Assert.Equal(tStatusForSynchro.SYNCHRONIZED, g.Synchro.GetStatus());
        Assert.Equal(asked, service.To("verba/getLastUpdateDate").Count);
    }

    /// <summary>
    /// The throwing listener is attached before Synchronise adds its own, so it sits ahead of the
    /// counting one. Completion must still be raised once, and the pending row must still be
    /// uploaded.
    /// </summary>
    [Fact]
    public void A_listener_that_fails_still_leaves_exactly_one_completion_and_the_upload_half_runs()
    {
        using var service = new ScriptedService();
        using var g = LinkedGame(service, TenText);
        MarkProgressPending(g);
        g.Synchro!.eventOnStartDownloadFromServer.AddListener(() => throw new InvalidOperationException("listener bug"));

        var run = Synchronise(g);

        // The failing listener is logged where it is raised; the synchronisation itself goes on.
        Assert.Equal(1, run.Completed);
        Assert.Equal(tStatusForSynchro.SYNCHRONIZED, g.Synchro.GetStatus());
        Assert.True(g.Game.Log.Contains("[GameEvent] ERROR: a listener failed"));
        Assert.True(g.Game.Log.Contains("listener bug"));
        Assert.Single(service.To("verba/saveProgress"));
    }

    [Fact]
    public void The_upload_half_sends_every_kind_of_pending_row_with_the_players_date_whatever_the_regional_settings()
    {
        var culture = CultureInfo.CurrentCulture;
        // This culture's default calendar is not the Gregorian one, so a date formatted with the
        // current culture would come out with a different year and fail the comparisons below.
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
        try
        {
            using var service = new ScriptedService();
            service.On("verba/getLastUpdateDate", ScriptedReply.Json(DateReply(TenText)));
            using var g = LinkedGame(service, TenText);
            // From here one row of each uploadable kind is prepared: player data, won item,
            // progress, robot session and robot score. The false arguments mark rows as not
            // uploaded.
            g.Db.SetUserInfoNotUploaded(1, false);
            g.Db.SaveNewCostumeItemForUser(1, "gorro_premio", 6, "07/03/2024 14:05:09");
            g.Db.SetCostumeItemNotUploaded(1, "gorro_premio", false);
            MarkProgressPending(g);
            g.Db.SaveRobotSession(1, "03/09/2026 09:00:00", 1, 6, "", 14, new[] { "ORT_1_03" });
            g.Db.SetRobotScoreNotUploaded(1, false);

            Synchronise(g);

            var avatar = Assert.Single(service.To("verba/saveAvatarData"));
            Assert.Equal("Pau", ScriptedService.Field(avatar, "nombre"));
            var item = Assert.Single(service.To("verba/saveAvatarElement"));
            // The item keeps the date on which it was won, 3 July 2024, in a field of its own,
            // apart from the lastUpdate that goes with the request.
            Assert.Equal(("gorro_premio", "07/03/2024 14:05:09", "6"),
                (ScriptedService.Field(item, "idCostumeItem"), ScriptedService.Field(item, "dateWhenAvaliable"), ScriptedService.Field(item, "categorie")));
            Assert.Equal("ORT_1_01", ScriptedService.Field(Assert.Single(service.To("verba/saveProgress")), "slotId"));
            var session = Assert.Single(service.To("verba/saveBotData"));
            // The failed units travel as a bracketed list without quotes, here with one entry.
            Assert.Equal(("14", "6", "[ORT_1_03]"),
                (ScriptedService.Field(session, "robPoints"), ScriptedService.Field(session, "success"), ScriptedService.Field(session, "slotIdFailed")));
            Assert.Equal("14", ScriptedService.Field(Assert.Single(service.To("verba/updateRobotScore")), "puntos"));
            // The player's date goes with all the posts, not the item's date or the session's 9
            // March.
            Assert.All(service.Operations.Where(r => r.Method == "POST"), r => Assert.Equal(TenText, ScriptedService.Field(r, "lastUpdate")));
            Assert.Equal(0L, g.PendingRows());
        }
        finally
        {
            // Restored even when an assertion fails, so that the setting does not leak into
            // whatever runs next on this thread.
            CultureInfo.CurrentCulture = culture;
        }
    }
}
