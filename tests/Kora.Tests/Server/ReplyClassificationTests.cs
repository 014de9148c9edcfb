/*
 * Feeds bad replies from a scripted HTTP server to the ServerManager operations and checks the
 * status, error data and log lines that come back. Run stores the reply, clears the log, starts
 * the named operation and returns the record its callback receives. A transport failure gives
 * NETWORK_ERROR, a body that can't be read as the expected JSON gives PARSING_ERROR, and a
 * readable reply that reports failure gives RESPONSE_ERROR. OperationCase supplies the texts and
 * codes that differ between operations. xUnit builds a new instance for each case, so server and
 * harness aren't shared.
 */
using Kora.Tests.Server.Support;
using Kora_Server;

namespace Kora.Tests.Server;

/// <summary>How every operation turns each kind of bad reply into its response record and log lines.</summary>
public sealed class ReplyClassificationTests : IDisposable
{
    private readonly ScriptedHttpServer _http = new();
    private ScriptedReply _reply = ScriptedReply.Json("{\"CODE\":1}");
    private readonly ServerClientHarness _h;

    public ReplyClassificationTests()
    {
        // Requests to the root path get a good answer whatever reply is under test, so a bad reply
        // reaches just the operation itself. The lambda reads the field at request time, which
        // lets Run swap the reply after the harness exists.
        _http.Script = r => r.RawTarget == "/" ? ScriptedReply.Json("{\"CODE\":1}") : _reply;
        // A short time-out keeps the unanswered case quick.
        _h = new ServerClientHarness(_http.BaseUrl, timeOut: 1);
    }

    public void Dispose()
    {
        // The client goes first, so it isn't left talking to a server that has been disposed.
        _h.Dispose();
        _http.Dispose();
    }

    private ServerResponse Run(string name, ScriptedReply reply)
    {
        _reply = reply;
        // Drops lines from the harness set-up or an earlier Run, so a log assertion can't be met
        // by old output.
        _h.Game.Log.Clear();
        var op = OperationCase.Named(name);
        // Returns the base record; tests that need the fields of one operation cast it to the type
        // that operation produces.
        return _h.Run<ServerResponse>(cb => op.Start(_h.Server, cb));
    }

    public static IEnumerable<object[]> Names => OperationCase.Names;

    [Theory]
    [MemberData(nameof(Names))]
    public void An_html_page_with_status_200_is_a_parsing_error(string name)
    {
        var op = OperationCase.Named(name);
        var r = Run(name, ScriptedReply.Html("<!DOCTYPE html><html><body>Error</body></html>"));
        Assert.Equal(ServerResponseStatus.PARSING_ERROR, r.Status);
        Assert.True(r.HasErrors());
        // The code -1 is set on the client, since the page carries none; the message is the
        // operation's own parse text.
        Assert.Equal((-1, op.ParseText), (r.GetErrorData()!.code, r.GetErrorData()!.message));
        Assert.True(_h.Game.Log.Contains(op.ParseLog), $"missing log line: {op.ParseLog}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Plain_text_is_a_parsing_error(string name)
    {
        var r = Run(name, ScriptedReply.Text("OK"));
        Assert.Equal(ServerResponseStatus.PARSING_ERROR, r.Status);
        Assert.Equal(-1, r.GetErrorData()!.code);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void An_http_500_is_a_network_error_with_the_transport_text(string name)
    {
        var op = OperationCase.Named(name);
        // The body would count as success for many operations, so this shows that the HTTP status
        // decides before the body is considered.
        var r = Run(name, new ScriptedReply(500, "{\"CODE\":1}"));
        Assert.Equal(ServerResponseStatus.NETWORK_ERROR, r.Status);
        Assert.Equal(-1, r.GetErrorData()!.code);
        Assert.Contains("500", r.GetErrorData()!.message);
        Assert.True(_h.Game.Log.Contains("[ServerManager] Error en la request al server: "));
        // Some operations write no line of their own for network failures; for those just the
        // shared line above is checked.
        if (op.NetworkLog != null) Assert.True(_h.Game.Log.Contains(op.NetworkLog), $"missing log line: {op.NetworkLog}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_reply_that_reports_failure_is_a_response_error(string name)
    {
        var op = OperationCase.Named(name);
        var r = Run(name, ScriptedReply.Json(OperationCase.Failed));
        Assert.Equal(ServerResponseStatus.RESPONSE_ERROR, r.Status);
        // Expected values come from the operation's case because some operations pass on the
        // server's code and others replace it with -1.
        Assert.Equal((op.ResponseErrorCode, op.ResponseErrorMessage), (r.GetErrorData()!.code, r.GetErrorData()!.message));
    }

    [Theory]
    [InlineData("GetLastUpdateForUser")]
    [InlineData("SaveProgress")]
    public void No_answer_within_the_time_out_is_a_network_error(string name)
    {
        var r = Run(name, ScriptedReply.NoAnswer);
        Assert.Equal(ServerResponseStatus.NETWORK_ERROR, r.Status);
        Assert.Equal(-1, r.GetErrorData()!.code);
        // The wording of a time-out isn't pinned, just that there is some text to show.
        Assert.False(string.IsNullOrEmpty(r.GetErrorData()!.message));
    }

    /// <summary>
    /// 200,000 bytes is an accepted size, MaxReplyBytes + 1 is the smallest size over the limit,
    /// and eight times the limit stands for a reply that keeps coming.
    /// </summary>
    [Theory]
    [InlineData(200_000, ServerResponseStatus.SUCCESS)]
    [InlineData(ServerRequest.MaxReplyBytes + 1, ServerResponseStatus.NETWORK_ERROR)]
    [InlineData(8 * ServerRequest.MaxReplyBytes, ServerResponseStatus.NETWORK_ERROR)]
    public void A_runaway_reply_is_a_network_error_not_read_to_the_end(int size, ServerResponseStatus expected)
    {
        const string head = "{\"CODE\":1,\"MESSAGE\":\"";
        // Pads the message so the body is exactly size bytes: the head is 21 characters and the
        // closing quote and brace are 2, so 200,000 takes 199,977 fillers. The text is ASCII, so
        // characters equal bytes. The JSON stays valid, which leaves size as the sole reason to
        // fail.
        var r = Run("UpdateRobotScore", ScriptedReply.Json(head + new string('x', size - head.Length - 2) + "\"}"));
        Assert.Equal(expected, r.Status);
        if (expected != ServerResponseStatus.SUCCESS) Assert.Equal(-1, r.GetErrorData()!.code);
    }

    [Fact]
    public void Failed_records_carry_the_fixed_values_of_their_kind()
    {
        // Failed records hold empty strings and empty lists, not null, so callers can read them
        // without checking.
        var login = (ServerResponseLoginParent)Run("LoginParent", ScriptedReply.Text("x"));
        Assert.Equal((-1, "", ""), (login.serverCode, login.token, login.userId));
        Assert.Empty(login.players);
        var reg = (ServerResponseRegister)Run("Register", new ScriptedReply(503, ""));
        Assert.Equal(-1, reg.serverCode);
        Assert.Empty(reg.dictPlayersInfo);
        var date = (ServerResponseLastUpdateDate)Run("GetLastUpdateForUser", ScriptedReply.Text("x"));
        // Here the failed serverCode is 0, unlike the -1 of the login and registration records.
        Assert.Equal((0, DateTime.MinValue), (date.serverCode, date.date));
        var progress = (ServerResponseSaveProgress)Run("SaveProgress", new ScriptedReply(500, ""));
        // The reply body is empty, so these values can come just from the request: a failed upload
        // still tells which progress it was about.
        Assert.Equal(("CODE1234", "ORT_1_01", 1, 4), (progress.studentCode, progress.idSlot, progress.idCurso, progress.numSuccessfullExercises));
        // Unreadable text would parse to DateTime.MinValue and come back as 01/01/0001 00:00:00,
        // so equality shows the date is in the game's own format without fixing its value.
        Assert.Equal(progress.date, Kora_Utils.Utils.GetDateAsString(Kora_Utils.Utils.GetDateFromString(progress.date)));
        var robot = (ServerResponseSaveRobotSession)Run("SaveRobotSession", ScriptedReply.Html("<p>"));
        Assert.Equal(("CODE1234", "03/07/2024 14:05:09"), (robot.idStudent, robot.lastUpdate));
        var all = (ServerResponseAllUserData)Run("GetAllUserData", new ScriptedReply(500, ""));
        Assert.Equal(("", 0), (all.studentId, all.robotScore));
        Assert.Empty(all.listProgressData);
    }

    [Fact]
    public void Login_answered_with_a_parent_error_code_carries_it_in_serverCode()
    {
        var r = (ServerResponseLoginParent)Run("LoginParent", ScriptedReply.Json("{\"CODE\":-10,\"MESSAGE\":\"Contrasena incorrecta\"}"));
        Assert.Equal(ServerResponseStatus.RESPONSE_ERROR, r.Status);
        // Two codes live side by side: serverCode keeps the server's -10, while the error data
        // below has the generic -1 with the server's message.
        Assert.Equal(-10, r.serverCode);
        Assert.Equal((-1, "Contrasena incorrecta"), (r.errorData!.code, r.errorData.message));
        var reg = (ServerResponseRegister)Run("Register", ScriptedReply.Json("{\"CODE\":-7,\"MESSAGE\":\"en uso\"}"));
        Assert.Equal(-7, reg.serverCode);
    }

    /// <summary>
    /// Progress, robot session and robot score accept codes above 1, whereas SavePlayerInfo, the
    /// costume upload and LogOut reject 2. On rejection LogOut reports the 2 itself and
    /// SavePlayerInfo reports -1. A missing CODE reads as 0 for UpdateRobotScore, but
    /// GetRefuerzosForUser answers it with -1 and a fixed text. A CODE that is a word is a parsing
    /// error, not a failure reported by the server.
    /// </summary>
    [Theory]
    [InlineData("SaveProgress", "{\"CODE\":2,\"MESSAGE\":\"guardado\"}", ServerResponseStatus.SUCCESS, 0, "")]
    [InlineData("SaveRobotSession", "{\"CODE\":2,\"MESSAGE\":\"guardado\"}", ServerResponseStatus.SUCCESS, 0, "")]
    [InlineData("UpdateRobotScore", "{\"CODE\":5}", ServerResponseStatus.SUCCESS, 0, "")]
    [InlineData("SavePlayerInfo", "{\"CODE\":2,\"MESSAGE\":\"guardado\"}", ServerResponseStatus.RESPONSE_ERROR, -1, "guardado")]
    [InlineData("SaveCostumeItemAvailableForUser", "{\"CODE\":2,\"MESSAGE\":\"x\"}", ServerResponseStatus.RESPONSE_ERROR, -1, "x")]
    [InlineData("LogOut", "{\"CODE\":2,\"MESSAGE\":\"x\"}", ServerResponseStatus.RESPONSE_ERROR, 2, "x")]
    [InlineData("SaveProgress", "{\"CODE\":-4,\"MESSAGE\":\"largo\"}", ServerResponseStatus.RESPONSE_ERROR, -4, "largo")]
    [InlineData("UpdateRobotScore", "{\"MESSAGE\":\"sin codigo\"}", ServerResponseStatus.RESPONSE_ERROR, 0, "sin codigo")]
    [InlineData("LoginStudent", "{\"CODE\":-3,\"MESSAGE\":\"Codigo desconocido\"}", ServerResponseStatus.RESPONSE_ERROR, -3, "Codigo desconocido")]
    [InlineData("LoginStudent", "{\"studentId\":\"\",\"CODE\":-3,\"MESSAGE\":\"m\"}", ServerResponseStatus.RESPONSE_ERROR, -3, "m")]
    [InlineData("GetAllUserData", "{\"userData\":{\"studentId\":\"\"},\"CODE\":-3,\"MESSAGE\":\"m\"}", ServerResponseStatus.RESPONSE_ERROR, -3, "m")]
    [InlineData("GetRefuerzosForUser", "{\"REFUERZOS\":[]}", ServerResponseStatus.RESPONSE_ERROR, -1, "ERROR RESPUESTA API")]
    [InlineData("SaveProgress", "{\"CODE\":\"uno\"}", ServerResponseStatus.PARSING_ERROR, -1, "ERROR PARSEO")]
    public void Success_tests_differ_per_operation(string name, string body, ServerResponseStatus status, int code, string message)
    {
        var r = Run(name, ScriptedReply.Json(body));
        Assert.Equal(status, r.Status);
        // A success carries no error data at all, so a null check is enough to tell the two apart.
        if (status == ServerResponseStatus.SUCCESS) Assert.Null(r.GetErrorData());
        else Assert.Equal((code, message), (r.GetErrorData()!.code, r.GetErrorData()!.message));
    }

    [Fact]
    public void A_failed_progress_upload_logs_its_warning()
    {
        // Code 0 is refused by both uploads, and each writes its own warning.
        Run("SaveProgress", ScriptedReply.Json("{\"CODE\":0,\"MESSAGE\":\"no\"}"));
        Assert.True(_h.Game.Log.Contains("[ServerManager] ATENCION: No se ha podido subir la info del progreso al server."));
        Run("UpdateRobotScore", ScriptedReply.Json("{\"CODE\":0,\"MESSAGE\":\"no\"}"));
        Assert.True(_h.Game.Log.Contains("[ServerManager] ATENCION: No se ha actualizar la puntuacion del robot en el server."));
    }
}
