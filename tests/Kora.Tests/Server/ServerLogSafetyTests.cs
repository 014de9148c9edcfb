/*
 * Checks that tokens and passwords stay out of the game log. The tests run real parent logins in a
 * development build, look at the log of an ordinary build, and feed TokenMask raw replies
 * directly.
 */
using Kora.Tests.Server.Support;
using Kora_Server;

namespace Kora.Tests.Server;

public sealed class ServerLogSafetyTests
{
    [Fact]
    public async Task In_a_development_build_raw_replies_are_logged_with_every_token_masked()
    {
        await using var service = await ReferenceService.StartAsync();
        using var h = new ServerClientHarness(service.BaseUrl, developmentBuild: true);
        const string password = "Contrasenya-Secreta-77";
        // The account must exist before the login can succeed. The third call adds a rejected
        // login, so that the log also covers a failed attempt.
        var reg = h.Run<ServerResponseRegister>(cb => h.Server.Register("log@example.org", password, cb));
        var login = h.Run<ServerResponseLoginParent>(cb => h.Server.LoginParent("log@example.org", password, "dev", cb));
        h.Run<ServerResponseLoginParent>(cb => h.Server.LoginParent("log@example.org", password + "!", "dev", cb));
        Assert.Equal(ServerResponseStatus.SUCCESS, login.Status);
        // Checked first because a search for an empty token would match any log line and make the
        // later assertions fail misleadingly.
        Assert.False(string.IsNullOrEmpty(reg.token));
        Assert.False(string.IsNullOrEmpty(login.token));

        var lines = h.Game.Log.Messages.ToList();
        Assert.Contains(lines, l => l.StartsWith("Respuesta en bruto del server: ") && l.Contains("\"token\":\"***\""));
        Assert.DoesNotContain(lines, l => l.Contains(password));
        Assert.DoesNotContain(lines, l => l.Contains(reg.token));
        Assert.DoesNotContain(lines, l => l.Contains(login.token));
    }

    [Fact]
    public void Outside_development_builds_raw_replies_are_not_logged()
    {
        using var http = new ScriptedHttpServer();
        // Creating the harness already fetches a status reply, so there has been something to log
        // without running an operation.
        using var h = new ServerClientHarness(http.BaseUrl);
        Assert.DoesNotContain(h.Game.Log.Messages, l => l.StartsWith("Respuesta en bruto del server: "));
    }

    /// <summary>
    /// The key matches in any letter case and keeps its spelling and spacing. Numbers and null also
    /// become "***" in quotes, an escaped quote does not end the value, and a value cut off midway
    /// is masked and closed.
    /// </summary>
    [Theory]
    [InlineData("{\"USER\":{\"token\":\"abc\"}}", "{\"USER\":{\"token\":\"***\"}}")]
    [InlineData("{\"token\" : \"a\\\"b\",\"x\":1}", "{\"token\" : \"***\",\"x\":1}")]
    [InlineData("[{\"TOKEN\":123},{\"Token\":null}]", "[{\"TOKEN\":\"***\"},{\"Token\":\"***\"}]")]
    [InlineData("{\"token\":\"cut-off", "{\"token\":\"***\"")]
    [InlineData("<html>no tokens</html>", "<html>no tokens</html>")]
    public void The_mask_covers_every_token_value(string raw, string masked)
    {
        Assert.Equal(masked, TokenMask.Apply(raw));
    }
}
