/*
 * Checks how ServerManager decides between online and offline, mostly with scripted replies and
 * once with the reference service. Creating a harness sends the status query and, unless told
 * otherwise, waits for its outcome, so many tests can assert straight after construction. The
 * result then stays until CheckStatus is run.
 */
using Kora.Tests.Server.Support;
using Kora_Server;

namespace Kora.Tests.Server;

public sealed class ServerStatusTests
{
    /// <summary>
    /// Columns are a label, the HTTP status, the body and the expected result. Only a 200 reply
    /// whose JSON object has CODE equal to 1 counts as online; a 500 with that same body does not.
    /// The label appears in the message of the first assertion.
    /// </summary>
    public static TheoryData<string, int, string, bool> StatusReplies => new()
    {
        { "code 1", 200, "{\"CODE\":1}", true },
        { "code 1 with extra keys", 200, "{\"VERSION\":\"2\",\"CODE\":1,\"x\":[1,2]}", true },
        { "code 0", 200, "{\"CODE\":0}", false },
        { "code 2", 200, "{\"CODE\":2}", false },
        { "no CODE", 200, "{\"MESSAGE\":\"hola\"}", false },
        { "lower-case key", 200, "{\"code\":1}", false },
        { "plain text", 200, "ok", false },
        { "HTML page", 200, "<html><body>Hi</body></html>", false },
        { "a JSON array", 200, "[{\"CODE\":1}]", false },
        { "HTTP 500", 500, "{\"CODE\":1}", false },
        { "HTTP 404", 404, "", false },
    };

    [Theory]
    [MemberData(nameof(StatusReplies))]
    public void The_status_query_at_creation_decides_online_or_offline(string what, int httpStatus, string body, bool online)
    {
        using var http = new ScriptedHttpServer { Script = _ => new ScriptedReply(httpStatus, body) };
        using var h = new ServerClientHarness(http.BaseUrl);
        // Initialisation finishes whatever the answer is, so an offline result must also leave
        // this true.
        Assert.True(ServerManager.IsInitialized, what);
        Assert.Equal(online, h.Server.IsOnline());
        Assert.True(h.Game.Log.Contains("El server esta en estado: " + (online ? "ONLINE" : "OFFLINE")));
        var request = Assert.Single(http.Requests);
        Assert.Equal(("GET", "/"), (request.Method, request.RawTarget));
    }

    [Fact]
    public void No_answer_within_the_time_out_counts_as_offline()
    {
        using var http = new ScriptedHttpServer { Script = _ => ScriptedReply.NoAnswer };
        // The short limit keeps the test quick, since the constructor waits until the query has
        // timed out.
        using var h = new ServerClientHarness(http.BaseUrl, timeOut: 1);
        Assert.False(h.Server.IsOnline());
        Assert.True(h.Game.Log.Contains("[ServerManager] Error en la request al server: "));
    }

    [Fact]
    public void Until_the_status_answers_the_service_counts_as_offline()
    {
        using var http = new ScriptedHttpServer { Script = _ => ScriptedReply.NoAnswer };
        // Without this flag the constructor would wait for an outcome. The longer limit keeps the
        // query pending while the game is stepped.
        using var h = new ServerClientHarness(http.BaseUrl, timeOut: 5, waitForStatus: false);
        h.Game.Step(30);
        Assert.False(h.Server.IsOnline());
        // Read from the type and not from an instance, so a value left over from an earlier
        // harness would make this fail.
        Assert.False(ServerManager.IsInitialized);
    }

    [Fact]
    public void An_unreadable_status_reply_logs_the_parse_error()
    {
        using var http = new ScriptedHttpServer { Script = _ => ScriptedReply.Text("not json") };
        using var h = new ServerClientHarness(http.BaseUrl);
        Assert.True(h.Game.Log.Contains("[ServerManager] ERROR al parsear el json: "));
    }

    [Fact]
    public void CheckStatus_reevaluates_the_status()
    {
        // The script reads this variable on each request, so changing it later alters the next
        // reply without replacing the script.
        var up = false;
        using var http = new ScriptedHttpServer { Script = _ => ScriptedReply.Json(up ? "{\"CODE\":1}" : "{\"CODE\":0}") };
        using var h = new ServerClientHarness(http.BaseUrl);
        Assert.False(h.Server.IsOnline());

        up = true;
        var done = false;
        // The callback's value is stored as the end condition, so the wait below ends only if
        // CheckStatus reports true.
        h.Caller.GetComponent<ServerClientHarness.CallerComponent>()!.StartRoutine(h.Server.CheckStatus(ok => done = ok));
        h.WaitFor(() => done, "CheckStatus");
        Assert.True(h.Server.IsOnline());
        // One line comes from the query at creation and one from CheckStatus.
        Assert.Equal(2, h.Game.Log.Count("El server esta en estado: "));
    }

    [Fact]
    public async Task Against_the_reference_service_the_status_is_online_and_a_missing_service_is_offline()
    {
        await using (var service = await ReferenceService.StartAsync())
        {
            // The slash is removed on purpose: the client must add it back, as the check on urlAPI
            // shows.
            using var h = new ServerClientHarness(service.BaseUrl.TrimEnd('/'));
            Assert.True(h.Server.IsOnline());
            Assert.EndsWith("/", h.Server.urlAPI);
        }
        // Opening and closing a listener yields a loopback URL that was just released, so nothing
        // should answer there. The using statement disposes it a second time, which does no harm
        // because cancelling and stopping can be repeated.
        using var free = new ScriptedHttpServer();
        var deadUrl = free.BaseUrl;
        free.Dispose();
        using var offline = new ServerClientHarness(deadUrl);
        Assert.False(offline.Server.IsOnline());
    }
}
