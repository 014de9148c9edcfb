/*
 * Exercises the parents' account calls over HTTP: registration, login and logout. Register and
 * Login post the forms, and the tests judge the JSON reply by its CODE before looking at USER and
 * STUDENTS. Where a reply can't show the effect, such as which device sessions remain, they read
 * the service's own stores through _s.Host. Most tests register an account first, because login
 * and logout need one to act on.
 */
using System.Text.Json;
using Kora.Server.Api;

namespace Kora.Server.Tests;

public sealed class AccountTests : IAsyncLifetime
{
    private const string P = TestService.Project;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so accounts registered in one
    /// case don't exist in the next. InitializeAsync runs before the test body and DisposeAsync
    /// after it.
    /// </summary>
    private readonly TestService _s = new();
    public Task InitializeAsync() => _s.InitializeAsync();
    public Task DisposeAsync() => _s.DisposeAsync();

    /// <summary>
    /// The field names, "proyectId" included, are the ones the service reads, so their spelling
    /// must stay as it is.
    /// </summary>
    private Task<(int, JsonElement Json, string)> Register(string email, string password) =>
        _s.Post("users/registerFromApp", ("email", email), ("password", password), ("proyectId", P));

    private Task<(int, JsonElement Json, string)> Login(string email, string password, string device = "tablet-1") =>
        _s.Post("users/loginFromApp", ("email", email), ("password", password), ("proyectId", P), ("deviceId", device));

    [Fact]
    public async Task Registration_creates_the_account_with_a_first_player()
    {
        var (_, json, _) = await Register("mare@example.org", "correct horse");
        Assert.Equal(1, json.Code());
        var user = json.GetProperty("USER");
        Assert.False(string.IsNullOrEmpty(user.Str("userId")));
        Assert.Equal("mare@example.org", user.Str("email"));
        // 32 bytes make 43 base64url characters without padding, hence the lower bound.
        Assert.True(user.Str("token").Length >= 43); // 256 bits in base64url
        var player = Assert.Single(json.GetProperty("STUDENTS").EnumerateArray());
        // The new account already points at its only player, so a client can pick a player
        // straight after registering.
        Assert.Equal(user.Str("lastStudentId"), player.Str("studentId"));
        Assert.False(string.IsNullOrEmpty(player.Str("name")));
        Assert.Equal(JsonValueKind.Array, json.GetProperty("COSTUMES").ValueKind);
    }

    /// <summary>
    /// The repeats differ in case and in surrounding spaces, so the address has to be normalised
    /// before the lookup. The password differs too, which shows that the e-mail alone decides.
    /// </summary>
    [Theory]
    [InlineData("mare@example.org")]
    [InlineData("MARE@Example.org")]
    [InlineData(" mare@example.org ")]
    public async Task An_email_registered_already_answers_minus_7(string again)
    {
        await Register("mare@example.org", "correct horse");
        var (_, json, _) = await Register(again, "another one");
        Assert.Equal(ReplyCodes.EmailAlreadyRegistered, json.Code());
    }

    /// <summary>
    /// The first two rows have a bad address with a long enough password and the last has the
    /// reverse, so each row fails for one reason only.
    /// </summary>
    [Theory]
    [InlineData("not-an-email", "long enough")]
    [InlineData("a@b@c", "long enough")]
    [InlineData("mare@example.org", "short")]
    public async Task Registration_refuses_unusable_credentials(string email, string password)
    {
        var (_, json, _) = await Register(email, password);
        Assert.Equal(ReplyCodes.InvalidCredentials, json.Code());
    }

    [Fact]
    public async Task Login_returns_the_players_and_the_last_player_written()
    {
        var (_, reg, _) = await Register("pare@example.org", "s3cret-pass");
        var first = reg.GetProperty("STUDENTS")[0].Str("studentId");
        // This write gives the player a known date, which the login reply must return below.
        await _s.Post("verba/updateRobotScore", ("studentId", first), ("proyectId", P), ("puntos", "4"), ("lastUpdate", "02/02/2026 10:00:00"));

        // The e-mail is typed in another case than at registration and must still find the same
        // userId.
        var (_, json, _) = await Login("PARE@example.org", "s3cret-pass");
        Assert.Equal(1, json.Code());
        var user = json.GetProperty("USER");
        Assert.Equal(reg.GetProperty("USER").Str("userId"), user.Str("userId"));
        Assert.Equal(first, user.Str("lastStudentId"));
        // A login issues a token of its own instead of repeating the one from registration.
        Assert.NotEqual(reg.GetProperty("USER").Str("token"), user.Str("token"));
        var player = Assert.Single(json.GetProperty("STUDENTS").EnumerateArray());
        Assert.Equal((first, "02/02/2026 10:00:00", 0), (player.Str("studentId"), player.Str("lastUpdate"), player.Int("zurdo")));
        Assert.True(_s.Host.Parents.IsSessionToken(user.Str("token")));
    }

    /// <summary>
    /// The password is compared exactly: another case or one missing letter is refused, although
    /// the e-mail ignores case.
    /// </summary>
    [Theory]
    [InlineData("nobody@example.org", "s3cret-pass", ReplyCodes.UnknownEmail)]
    [InlineData("pare@example.org", "S3CRET-PASS", ReplyCodes.WrongPassword)]
    [InlineData("pare@example.org", "s3cret-pas", ReplyCodes.WrongPassword)]
    public async Task Login_tells_an_unknown_email_from_a_wrong_password(string email, string password, int expected)
    {
        await Register("pare@example.org", "s3cret-pass");
        var (_, json, _) = await Login(email, password);
        Assert.Equal(expected, json.Code());
        // A refused login must not carry any account data beside its code.
        Assert.False(json.TryGetProperty("USER", out _));
    }

    [Fact]
    public async Task Logout_forgets_the_device_and_only_that_device()
    {
        var (_, reg, _) = await Register("pare@example.org", "s3cret-pass");
        var userId = reg.GetProperty("USER").Str("userId");
        await Login("pare@example.org", "s3cret-pass", "tablet-1");
        var (_, second, _) = await Login("pare@example.org", "s3cret-pass", "tablet-2");
        // The registration's own session names no device ("").
        Assert.Equal(new[] { "", "tablet-1", "tablet-2" }, _s.Host.Parents.SessionDevices(userId));

        // The parent's userId travels in the studentId field, which logOut also uses for a school
        // student's code.
        var (_, json, _) = await _s.Post("users/logOut", ("studentId", userId), ("proyectId", P), ("deviceId", "tablet-1"));
        Assert.Equal(1, json.Code());
        // Only tablet-2 remains, so the session opened by registration, which names no device,
        // ends together with tablet-1. The token of tablet-2 must go on working.
        Assert.Equal(new[] { "tablet-2" }, _s.Host.Parents.SessionDevices(userId));
        Assert.True(_s.Host.Parents.IsSessionToken(second.GetProperty("USER").Str("token")));
    }

    [Fact]
    public async Task Logout_of_a_school_student_unlinks_the_device()
    {
        var code = _s.NewStudent();
        // The login by code is what links phone-9 to the student; without it the list would be
        // empty from the start and the last assertion would prove nothing.
        await _s.Get($"verba/login/{code}/{P}/phone-9");
        var (_, json, _) = await _s.Post("users/logOut", ("studentId", code.ToLowerInvariant()), ("proyectId", P), ("deviceId", "phone-9"));
        Assert.Equal(1, json.Code());
        Assert.Empty(_s.Host.Students.LinkedDevices(code));
    }

    /// <summary>
    /// The second row is wrong in both id and project and expects WrongProject, so the project is
    /// checked before the account.
    /// </summary>
    [Theory]
    [InlineData("nobody", P, ReplyCodes.UnknownAccount)]
    [InlineData("nobody", "x", ReplyCodes.WrongProject)]
    public async Task Logout_of_an_unknown_account_is_refused(string id, string project, int expected)
    {
        var (_, json, _) = await _s.Post("users/logOut", ("studentId", id), ("proyectId", project), ("deviceId", "d"));
        Assert.Equal(expected, json.Code());
    }
}
