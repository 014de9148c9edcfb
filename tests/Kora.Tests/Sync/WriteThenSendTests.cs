/*
 * Checks what StorageManager does with a write in each situation of the device: not linked, linked
 * but offline, and linked with the service answering well or badly. Four kinds of write are
 * described once in Kinds, and the theories run the same steps over them by name. Game builds the
 * world with a fixed clock, so a stamped date can be compared exactly. After a write,
 * WaitForServerCalls has to run before any assertion, since requests finish on background threads
 * and their callbacks need stepped frames. The row's pending mark, the player's date and the
 * recorded requests are then compared.
 */
using Kora.Tests.Server.Support;
using Kora.Tests.Sync.Support;
using Kora_Storage;
using Kora_User;
using Kora_Utils;

namespace Kora.Tests.Sync;

/// <summary>Each write goes to the database first, then, on a linked device, to the service; the pending mark follows the outcome.</summary>
public sealed class WriteThenSendTests
{
    /// <summary>
    /// The same instant as TenText, which puts the month first; the two must change together.
    /// </summary>
    private static readonly DateTime Ten = new(2026, 3, 10, 10, 0, 0);
    private const string TenText = "03/10/2026 10:00:00";
    private const string Code = "ALUMNE01";
    /// <summary>
    /// Shared by two kinds of write: player data and won items log the same text when the service
    /// refuses them.
    /// </summary>
    private const string AvatarWarning = "[StorageManager] ERROR: No se ha podido guardar el avataritem conseguido en el server: ";

    /// <summary>
    /// One kind of write with what is needed to judge it: MarkSql reads the pending mark of the row
    /// it touches, Operation is the request it should cause, and Warning is the start of the log
    /// line expected on a refusal, or null if none is expected.
    /// </summary>
    public sealed record WriteKind(string Name, Action<StorageManager> Write, string MarkSql, string Operation, string? Warning)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Adding an entry here extends all the theories and the test without an account id. The names
    /// must be unique, because Kind looks an entry up with Single. The robot session's mark is
    /// found through Robot.idLastSession, since the write does not hand the test a session id.
    /// </summary>
    private static readonly WriteKind[] Kinds =
    {
        new("progress", s => s.SaveProgressForSlot(1, Area.ORTOGRAFIA, Curso.Primero, "ORT_1_01", 3, 1),
            "SELECT notUploaded FROM Progress WHERE idUser=1 AND idSlot='ORT_1_01';", "verba/saveProgress",
            "[StorageManager] ERROR: No se ha podido enviar la info de progreso al server: "),
        new("player data", s => s.SaveUserInfo(1, "Pau", "Vidal", true, new[] { "cara_01", "cuerpo_01" }),
            "SELECT notUploaded FROM Users WHERE idUser=1;", "verba/saveAvatarData", AvatarWarning),
        new("won item", s => s.SaveNewCostume(1, new AvatarItem_SO { id = "gorro_premio", categoriaAvatarItem = AvatarPart.Gorro }),
            "SELECT notUploaded FROM CostumesAvailablesByUser WHERE idUser=1 AND idCostumeItem='gorro_premio';", "verba/saveAvatarElement", AvatarWarning),
        new("robot session", s => s.SaveRobotSession(1, Curso.Primero, 5, "", 8, Array.Empty<string>()),
            "SELECT notUploaded FROM RobotSessions WHERE idRobotSession=(SELECT idLastSession FROM Robot WHERE idUser=1);", "verba/saveBotData", null),
    };

    /// <summary>
    /// Theories receive the plain name and look the entry up again, because the delegates inside a
    /// WriteKind cannot be serialised as test data.
    /// </summary>
    public static IEnumerable<object[]> KindNames => Kinds.Select(k => new object[] { k.Name });
    private static WriteKind Kind(string name) => Kinds.Single(k => k.Name == name);

    /// <summary>The first default player gets an account id; the device is linked as given.</summary>
    private static SyncGame Game(ScriptedService service, AppConnectionType link, bool withServerId = true)
    {
        // Building the game waits for the status query, so a test that wants the service offline
        // sets that on the service first.
        var g = new SyncGame(service.BaseUrl);
        if (withServerId) g.Exec($"UPDATE Users SET idUserAtServer='{Code}' WHERE idUser=1;");
        g.Link(link);
        // From here on, dates stamped by the game read TenText.
        g.SetNow(Ten);
        return g;
    }

    /// <summary>
    /// Without a link the write stays local: the row is stored, but neither the pending mark nor
    /// the player's date moves.
    /// </summary>
    [Fact]
    public void Not_linked_saving_progress_writes_the_row_and_sends_nothing()
    {
        using var service = new ScriptedService();
        using var g = Game(service, AppConnectionType.NO_CONNECTION);
        // A known older date, so that an unwanted stamp would show as TenText.
        g.Exec("UPDATE Users SET lastUpdate='01/01/2026 08:00:00' WHERE idUser=1;");

        g.Storage.SaveProgressForSlot(1, Area.ORTOGRAFIA, Curso.Primero, "ORT_1_01", 3, 1);
        g.WaitForServerCalls();

        Assert.Equal(3, g.Storage.GetProgressForSlot(1, Area.ORTOGRAFIA, Curso.Primero, "ORT_1_01")!.numExercisesCompleted);
        // ProgressMark gives -1 when there is no row, so 0 also proves that the row was written.
        Assert.Equal(0, g.ProgressMark(1, "ORT_1_01"));
        Assert.Equal("01/01/2026 08:00:00", g.LastUpdate(1));
        Assert.Empty(service.Operations);
    }

    /// <summary>
    /// With no service to reach, the write itself must leave the row pending for a later
    /// synchronisation and stamp the player with the current date.
    /// </summary>
    [Theory]
    [MemberData(nameof(KindNames))]
    public void Linked_and_offline_a_write_marks_its_row_and_sets_the_players_date(string kind)
    {
        using var service = new ScriptedService { Online = false };
        using var g = Game(service, AppConnectionType.CONNECTED_TO_SCHOOL);

        Kind(kind).Write(g.Storage);
        g.WaitForServerCalls();

        // SQLite integers arrive as boxed longs, hence 1L; an int would not compare equal to the
        // object.
        Assert.Equal(1L, g.Scalar(Kind(kind).MarkSql));
        Assert.Equal(TenText, g.LastUpdate(1));
        Assert.Empty(service.Operations);
    }

    /// <summary>
    /// The service is reached but refuses with CODE 0. The row must end up pending as it does
    /// offline, after a single request with no retry.
    /// </summary>
    [Theory]
    [MemberData(nameof(KindNames))]
    public void Linked_and_online_an_error_answer_logs_the_services_message_and_marks_the_row(string kind)
    {
        using var service = new ScriptedService();
        service.On(Kind(kind).Operation, ScriptedReply.Json("{\"CODE\":0,\"MESSAGE\":\"servicio en mantenimiento\"}"));
        using var g = Game(service, AppConnectionType.REGISTERED_WITH_PARENTS);

        Kind(kind).Write(g.Storage);
        g.WaitForServerCalls();

        Assert.Single(service.To(Kind(kind).Operation));
        Assert.Equal(1L, g.Scalar(Kind(kind).MarkSql));
        // The robot session has no warning of its own, so for it the test checks that no such line
        // was logged at all; its mark is still set.
        if (Kind(kind).Warning is { } warning) Assert.True(g.Game.Log.Contains(warning + "servicio en mantenimiento"));
        else Assert.False(g.Game.Log.Contains("[StorageManager] ERROR: No se ha podido"));
        // The refusal does not take the date back: it records the local write, not the upload.
        Assert.Equal(TenText, g.LastUpdate(1));
    }

    /// <summary>
    /// A successful answer must leave nothing to send again, neither the row written nor any other
    /// that PendingRows counts.
    /// </summary>
    [Theory]
    [MemberData(nameof(KindNames))]
    public void Linked_and_online_a_successful_answer_leaves_the_row_clear(string kind)
    {
        using var service = new ScriptedService();
        using var g = Game(service, AppConnectionType.CONNECTED_TO_SCHOOL);

        Kind(kind).Write(g.Storage);
        g.WaitForServerCalls();

        var request = Assert.Single(service.To(Kind(kind).Operation));
        Assert.Equal(Code, ScriptedService.Field(request, "studentId"));
        Assert.Equal(TenText, ScriptedService.Field(request, "lastUpdate"));
        Assert.Equal(0L, g.Scalar(Kind(kind).MarkSql));
        Assert.Equal(0L, g.PendingRows());
    }

    /// <summary>
    /// Linked, but with no id to send under. The writes run one after another in the same game, and
    /// each should log the missing id once, which makes four lines for the four kinds. Nothing is
    /// sent and nothing is left pending.
    /// </summary>
    [Fact]
    public void A_linked_player_without_an_account_id_is_only_logged_for_every_write()
    {
        using var service = new ScriptedService();
        using var g = Game(service, AppConnectionType.REGISTERED_WITH_PARENTS, withServerId: false);

        foreach (var kind in Kinds) kind.Write(g.Storage);
        g.WaitForServerCalls();

        Assert.Equal(Kinds.Length, g.Game.Log.Count("[StorageManager] ERROR: No se ha recuperado el id de alumno para el usuario: 1"));
        Assert.Equal(0L, g.PendingRows());
        Assert.Empty(service.Operations);
    }

    /// <summary>
    /// Follows the list in order: "desconegut" is taken as a face, "pelo_01" fills the hair,
    /// "cara_01" replaces the unknown face and "cara_premio" replaces that one. Parts without an
    /// item are expected as empty text.
    /// </summary>
    [Fact]
    public void The_outfit_sent_has_every_part_and_the_later_item_of_a_part_wins()
    {
        using var service = new ScriptedService();
        using var g = Game(service, AppConnectionType.CONNECTED_TO_SCHOOL);
        // Stored first with its category, so that the prize can be recognised as a face when the
        // outfit is put together.
        g.Db.SaveNewCostumeItemForUser(1, "cara_premio", AvatarPart.Cara, TenText);

        // An unknown item counts as a face; the prize face, later in the list, replaces both.
        g.Storage.SaveUserInfo(1, "Pau", "Puig", false, new[] { "desconegut", "pelo_01", "cara_01", "cara_premio" });
        g.WaitForServerCalls();

        var request = Assert.Single(service.To("verba/saveAvatarData"));
        var parts = new[] { "cara", "cuerpo", "traje", "pelo", "barba", "gafas", "gorro", "accesorio" };
        Assert.Equal(new[] { "cara_premio", "", "", "pelo_01", "", "", "", "" }, parts.Select(p => ScriptedService.Field(request, p)));
    }

    /// <summary>
    /// Unlike the writes in Kinds, this one leaves no pending mark when offline and does not move
    /// the player's date; the score and the date in the LastUpdate table change either way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UpdateRobotScore_is_sent_only_when_online_and_offline_leaves_no_trace_but_the_local_change(bool online)
    {
        using var service = new ScriptedService { Online = online };
        using var g = Game(service, AppConnectionType.CONNECTED_TO_SCHOOL);
        // Goes straight to the database, so it causes no request; it gives the player a score of
        // 20, which the 5 below replaces and is not added to.
        g.Db.SaveRobotSession(1, "03/09/2026 09:00:00", 1, 10, "", 20, Array.Empty<string>());
        g.Exec("UPDATE Users SET lastUpdate='03/09/2026 09:00:00' WHERE idUser=1;");

        g.Storage.UpdateRobotScore(1, 5);
        g.WaitForServerCalls();

        Assert.Equal(5, g.Storage.GetRobotData(1)!.score);
        // This is the table's single date, separate from the date in the player's own row that is
        // checked further down.
        Assert.Equal(TenText, g.Scalar("SELECT date FROM LastUpdate;"));
        Assert.Equal(0L, g.Scalar("SELECT notUploaded FROM Robot WHERE idUser=1;"));
        if (online)
        {
            var request = Assert.Single(service.To("verba/updateRobotScore"));
            Assert.Equal(("5", TenText), (ScriptedService.Field(request, "puntos"), ScriptedService.Field(request, "lastUpdate")));
            Assert.Equal(TenText, g.LastUpdate(1));
        }
        else
        {
            Assert.Empty(service.Operations);
            Assert.Equal("03/09/2026 09:00:00", g.LastUpdate(1));
        }
    }

    /// <summary>
    /// Dropping the table makes the progress write and read fail inside the database. Each must log
    /// the name of its operation, the read must return null, and no request or new player date may
    /// follow from the failed write.
    /// </summary>
    [Fact]
    public void A_database_error_ends_only_that_operation_logs_it_and_sends_nothing()
    {
        using var service = new ScriptedService();
        using var g = Game(service, AppConnectionType.CONNECTED_TO_SCHOOL);
        g.Exec("UPDATE Users SET lastUpdate='01/01/2026 08:00:00' WHERE idUser=1;");
        g.Exec("DROP TABLE Progress;");

        g.Storage.SaveProgressForSlot(1, Area.ORTOGRAFIA, Curso.Primero, "ORT_1_01", 3, 1);
        var read = g.Storage.GetProgressForSlot(1, Area.ORTOGRAFIA, Curso.Primero, "ORT_1_01");
        // Exercises do not live in the dropped table, so this write must succeed and be read back
        // at the end.
        g.Storage.SaveExerciseForCurrentUser(1, Area.ORTOGRAFIA, Curso.Primero, "ORT_1_01", "F1", true);
        g.WaitForServerCalls();

        Assert.True(g.Game.Log.Contains("[StorageManager] ERROR: Fallo de la base de datos en SaveProgressForSlot: "));
        Assert.True(g.Game.Log.Contains("[StorageManager] ERROR: Fallo de la base de datos en GetProgressForSlot: "));
        Assert.Null(read);
        Assert.Empty(service.Operations);
        Assert.Equal("01/01/2026 08:00:00", g.LastUpdate(1));
        // The next operation is not affected.
        Assert.Single(g.Storage.GetExercisesSavedForSlot(1, Area.ORTOGRAFIA, Curso.Primero, "ORT_1_01"));
    }

    /// <summary>
    /// The upload runs on the storage object, so destroying another object must not stop it. No
    /// frame is stepped between the save and Destroy, which means the answer is still to be handled
    /// when the screen goes.
    /// </summary>
    [Fact]
    public void An_upload_finishes_on_the_storage_object_after_the_screen_that_asked_is_gone()
    {
        using var service = new ScriptedService();
        using var g = Game(service, AppConnectionType.CONNECTED_TO_SCHOOL);
        var screen = g.Game.World.CreateObject("Screen");

        g.Storage.SaveProgressForSlot(1, Area.ORTOGRAFIA, Curso.Primero, "ORT_1_01", 3, 1);
        g.Game.World.Destroy(screen);
        g.WaitForServerCalls();

        Assert.Single(service.To("verba/saveProgress"));
        Assert.True(g.Game.Log.Contains("ATENCION: Estamos enviando la puntuacion del robot con el progreso del slot. No se si tiene sentido."));
        // Zero rather than -1 shows that the row exists and that its upload left no pending mark.
        Assert.Equal(0, g.ProgressMark(1, "ORT_1_01"));
    }
}
