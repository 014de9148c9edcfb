/*
 * Checks over HTTP what the service keeps on disk and how it refuses guessing, flooding and
 * malformed requests. Each test registers parents or creates students, sends requests through
 * TestService and compares the CODE in the JSON reply with ReplyCodes. The guessing tests share
 * one shape: use up a limit read from Host.Options, expect TooManyAttempts, and in several cases
 * move the manual clock past the window and expect CODE 1 again. The last tests send unknown
 * routes, broken bodies and an oversized body, and require an orderly answer instead of a server
 * error.
 */
using System.Net.Http.Headers;
using System.Text;
using Kora.Server.Api;
using Microsoft.Data.Sqlite;

namespace Kora.Server.Tests;

public sealed class SafetyTests : IAsyncLifetime
{
    private const string P = TestService.Project;
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so failure counts, clock and
    /// database start fresh and no test can use up another's allowance.
    /// </summary>
    private readonly TestService _s = new();
    public Task InitializeAsync() => _s.InitializeAsync();
    public Task DisposeAsync() => _s.DisposeAsync();

    private Task<(int, System.Text.Json.JsonElement Json, string)> Login(string email, string password) =>
        _s.Post("users/loginFromApp", ("email", email), ("password", password), ("proyectId", P), ("deviceId", "d"));

    [Fact]
    public async Task The_database_keeps_a_salted_slow_hash_and_token_hashes_only()
    {
        const string password = "Plain-Password-42";
        var (_, reg, _) = await _s.Post("users/registerFromApp", ("email", "a@example.org"), ("password", password), ("proyectId", P));
        var (_, login, _) = await Login("a@example.org", password);
        await _s.Post("users/registerFromApp", ("email", "b@example.org"), ("password", password), ("proyectId", P));
        var tokens = new[] { reg.GetProperty("USER").Str("token"), login.GetProperty("USER").Str("token") };

        // Stop the host before reading its files, so the server has finished writing. DisposeAsync
        // stops it again afterwards, so StopAsync has to accept a second call.
        await _s.Host.StopAsync();
        // Read each file directly in the data directory, not just the database, so that text left
        // in a side file next to it is found too.
        var bytes = Directory.GetFiles(_s.DataDir).SelectMany(File.ReadAllBytes).ToArray();
        // Decoding binary data as UTF-8 damages invalid bytes but leaves ASCII runs intact, so a
        // password or token stored in the clear would still show up in the search.
        var text = Encoding.UTF8.GetString(bytes);
        Assert.DoesNotContain(password, text);
        foreach (var t in tokens) Assert.DoesNotContain(t, text);

        // With pooling off, disposing the connection really closes the file; a pooled handle could
        // stop DisposeAsync from deleting the data directory.
        using var c = new SqliteConnection($"Data Source={_s.Host.DatabaseFile};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT password_hash FROM parents ORDER BY email";
        using var r = cmd.ExecuteReader();
        var hashes = new List<string>();
        while (r.Read()) hashes.Add(r.GetString(0));
        Assert.Equal(2, hashes.Count);
        Assert.NotEqual(hashes[0], hashes[1]); // same password, different salts
        // A stored hash is a list of fields parted by '$', with the algorithm first and the
        // iteration count second. A value starting "pbkdf2-sha256$100000$" just passes; 99999
        // would fail.
        Assert.All(hashes, h =>
        {
            var parts = h.Split('$');
            Assert.Equal("pbkdf2-sha256", parts[0]);
            Assert.True(int.Parse(parts[1]) >= 100_000);
        });
    }

    [Fact]
    public async Task A_burst_of_wrong_passwords_is_stopped_until_the_window_passes()
    {
        await _s.Post("users/registerFromApp", ("email", "a@example.org"), ("password", "right-one"), ("proyectId", P));
        // Limits are read from the running host, so changing an option's value does not mean
        // editing the numbers here.
        var limit = _s.Host.Options.MaxFailedLoginsPerWindow;
        // The last guess in the allowance still gets WrongPassword; refusal begins with the next
        // one. With a limit of 5, guesses 0 to 4 are judged and the sixth attempt is blocked.
        for (var i = 0; i < limit; i++)
            Assert.Equal(ReplyCodes.WrongPassword, (await Login("a@example.org", $"guess-{i}")).Json.Code());

        // Even the right password is refused while the account is blocked.
        Assert.Equal(ReplyCodes.TooManyAttempts, (await Login("a@example.org", "guess-x")).Json.Code());
        // The capital A shows that the count ignores letter case. Otherwise each spelling of one
        // email would bring a fresh allowance.
        Assert.Equal(ReplyCodes.TooManyAttempts, (await Login("A@example.org", "right-one")).Json.Code());

        // Only the manual clock moves, so nothing waits in real time. The extra second avoids
        // depending on what happens exactly at the window's edge.
        _s.Clock.Advance(_s.Host.Options.LoginWindow + TimeSpan.FromSeconds(1));
        Assert.Equal(1, (await Login("a@example.org", "right-one")).Json.Code());
    }

    [Fact]
    public async Task A_parallel_burst_of_wrong_passwords_gets_no_more_guesses_than_the_limit()
    {
        await _s.Post("users/registerFromApp", ("email", "a@example.org"), ("password", "right-one"), ("proyectId", P));
        // Select starts the logins without awaiting one before the next, so they overlap on the
        // server. The 40 must stay above the limit, or no request would be refused.
        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Login("a@example.org", $"guess-{i}")));
        var codes = replies.Select(r => r.Json.Code()).ToList();
        // The count must match exactly. If checking the allowance and using it up were separate
        // steps, overlapping requests could all pass the check and more than the limit would be
        // judged.
        Assert.Equal(_s.Host.Options.MaxFailedLoginsPerWindow, codes.Count(c => c == ReplyCodes.WrongPassword));
        Assert.All(codes, c => Assert.Contains(c, new[] { ReplyCodes.WrongPassword, ReplyCodes.TooManyAttempts }));
    }

    [Fact]
    public async Task Successful_log_ins_do_not_use_up_the_addresss_allowance()
    {
        await _s.Post("users/registerFromApp", ("email", "a@example.org"), ("password", "right-one"), ("proyectId", P));
        // Two more logins than the address may fail. If successes counted as failures, the loop
        // itself would break before its end, and the wrong password below would get
        // TooManyAttempts.
        for (var i = 0; i < _s.Host.Options.MaxFailedLoginsPerAddress + 2; i++)
            Assert.Equal(1, (await Login("a@example.org", "right-one")).Json.Code());
        Assert.Equal(ReplyCodes.WrongPassword, (await Login("a@example.org", "wrong")).Json.Code());
    }

    [Fact]
    public async Task Registrations_from_one_address_are_limited_until_the_window_passes()
    {
        Task<(int, System.Text.Json.JsonElement Json, string)> Register(string email) =>
            _s.Post("users/registerFromApp", ("email", email), ("password", "long enough"), ("proyectId", P));
        var limit = _s.Host.Options.MaxRegistrationsPerAddress;
        // Guards the configured value itself: lowering the option under 5 fails here with a
        // reason, even though the rest of the test would adapt to it.
        Assert.True(limit >= 5, "a family must be able to make its accounts");
        // Sends ten more than allowed at once, each with its own email, so a refusal cannot come
        // from a duplicate account. Exactly the limit must succeed and the other ten be refused.
        var replies = await Task.WhenAll(Enumerable.Range(0, limit + 10).Select(i => Register($"r{i}@example.org")));
        Assert.Equal(limit, replies.Count(r => r.Json.Code() == 1));
        Assert.All(replies.Where(r => r.Json.Code() != 1), r => Assert.Equal(ReplyCodes.TooManyAttempts, r.Json.Code()));

        _s.Clock.Advance(_s.Host.Options.RegistrationWindow + TimeSpan.FromSeconds(1));
        Assert.Equal(1, (await Register("late@example.org")).Json.Code());
    }

    [Fact]
    public async Task Guessing_many_emails_from_one_address_is_stopped_too()
    {
        var limit = _s.Host.Options.MaxFailedLoginsPerAddress;
        // Each email is tried once, so no count per email can build up. What stops the next login
        // is the count per address, which therefore includes failures for unknown emails.
        for (var i = 0; i < limit; i++)
            Assert.Equal(ReplyCodes.UnknownEmail, (await Login($"u{i}@example.org", "whatever")).Json.Code());
        Assert.Equal(ReplyCodes.TooManyAttempts, (await Login("fresh@example.org", "whatever")).Json.Code());
    }

    [Fact]
    public async Task Guessing_student_codes_is_stopped()
    {
        var code = _s.NewStudent();
        var limit = _s.Host.Options.MaxFailedStudentLookupsPerWindow;
        for (var i = 0; i < limit; i++)
        {
            // The remainder of i by 3 picks the route: GUESS000 goes to login, GUESS001 to
            // getAllData, GUESS002 to getRefuerzos, then round again. The limit is reached only if
            // all three add to one shared count.
            var path = (i % 3) switch { 0 => $"verba/login/GUESS{i:000}/{P}/d", 1 => $"verba/getAllData/GUESS{i:000}/{P}", _ => $"verba/getRefuerzos/GUESS{i:000}" };
            Assert.Equal(ReplyCodes.UnknownStudent, (await _s.Get(path)).Json.Code());
        }
        Assert.Equal(ReplyCodes.TooManyAttempts, (await _s.Get($"verba/login/{code}/{P}/d")).Json.Code());
        // No guess went through getLastUpdateDate, yet it is refused as well, so the block covers
        // this read too.
        Assert.Equal(ReplyCodes.TooManyAttempts, (await _s.Get($"verba/getLastUpdateDate/{code}/{P}")).Json.Code());
        _s.Clock.Advance(_s.Host.Options.LoginWindow + TimeSpan.FromSeconds(1));
        Assert.Equal(1, (await _s.Get($"verba/login/{code}/{P}/d")).Json.Code());
    }

    /// <summary>
    /// Each name becomes a separate test case with its own service, which proves that every one of
    /// these posts uses up the allowance by itself.
    /// </summary>
    public static TheoryData<string> CodeTakingPosts => new()
    {
        "saveProgress", "saveBotData", "updateRobotScore", "saveAvatarData", "saveAvatarElement", "logOut",
    };

    /// <summary>
    /// Builds a complete form around the given code, so the code is the only thing that can be
    /// wrong. logOut is made here because it lives under users/; the rest come from
    /// PlayerWriteTests.ValidForm.
    /// </summary>
    private static (string Path, (string, string)[] Fields) PostFor(string op, string code) => op == "logOut"
        ? ("users/logOut", new[] { ("studentId", code), ("proyectId", P), ("deviceId", "d") })
        : PlayerWriteTests.ValidForm(op, code);

    [Theory]
    [MemberData(nameof(CodeTakingPosts))]
    public async Task Guessing_codes_through_writes_and_log_out_is_stopped(string op)
    {
        var code = _s.NewStudent();
        // Log out reports an unknown code with a different reply code from the writes, though both
        // count as failed lookups.
        var unknown = op == "logOut" ? ReplyCodes.UnknownAccount : ReplyCodes.UnknownStudent;
        for (var i = 0; i < _s.Host.Options.MaxFailedStudentLookupsPerWindow; i++)
        {
            var (path, fields) = PostFor(op, $"GUESS{i:000}");
            Assert.Equal(unknown, (await _s.Post(path, fields)).Json.Code());
        }

        // Blocked, a real code gets the same answer as a guess, on this post and on the reads.
        var (realPath, realFields) = PostFor(op, code);
        Assert.Equal(ReplyCodes.TooManyAttempts, (await _s.Post(realPath, realFields)).Json.Code());
        Assert.Equal(ReplyCodes.TooManyAttempts, (await _s.Post(PostFor(op, "GUESSX").Path, PostFor(op, "GUESSX").Fields)).Json.Code());
        Assert.Equal(ReplyCodes.TooManyAttempts, (await _s.Get($"verba/login/{code}/{P}/d")).Json.Code());

        // Student lookups are released by the same LoginWindow as parent logins. The post refused
        // above is then repeated unchanged and must succeed, which shows that the form was valid
        // all along.
        _s.Clock.Advance(_s.Host.Options.LoginWindow + TimeSpan.FromSeconds(1));
        Assert.Equal(1, (await _s.Post(realPath, realFields)).Json.Code());
    }

    /// <summary>
    /// Covers unknown names, a login path with one segment too many, and real operations called
    /// with the wrong HTTP method. All must give HTTP 200 with MissingField, not a bare 404 or 405.
    /// </summary>
    [Theory]
    [InlineData("GET", "verba/noSuchThing")]
    [InlineData("POST", "verba/noSuchThing")]
    [InlineData("GET", "users/noSuchThing/a/b")]
    [InlineData("GET", "verba/login/A/B/C/D")]
    [InlineData("GET", "verba/saveProgress")]
    [InlineData("PUT", "verba/saveProgress")]
    [InlineData("POST", "verba/getAllData/ABC/" + P)]
    [InlineData("DELETE", "users/loginFromApp")]
    public async Task Unknown_operations_and_wrong_methods_get_a_json_error(string method, string path)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (method != "GET") request.Content = new FormUrlEncodedContent(new[] { KeyValuePair.Create("proyectId", P) });
        using var reply = await _s.Http.SendAsync(request);
        var body = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.StatusCode == System.Net.HttpStatusCode.OK, $"HTTP {(int)reply.StatusCode}: {body}");
        var json = System.Text.Json.JsonDocument.Parse(body).RootElement;
        Assert.Equal(ReplyCodes.MissingField, json.Code());
        Assert.False(string.IsNullOrEmpty(json.Str("MESSAGE")));
    }

    /// <summary>
    /// Each row pairs a real path with a body that the form reader cannot use normally: a wrong
    /// content type, bad percent escapes, a huge value, an unfinished multipart body, or 500
    /// unexpected fields.
    /// </summary>
    public static TheoryData<string, string, string> GarbageBodies => new()
    {
        { "verba/saveProgress", "application/json", "{\"studentId\":\"X\"}" },
        { "verba/saveProgress", "text/plain", "hello" },
        { "users/loginFromApp", "application/x-www-form-urlencoded", "%%%%&&&===" },
        { "users/loginFromApp", "application/x-www-form-urlencoded", "email=" + new string('a', 100_000) },
        { "users/registerFromApp", "multipart/form-data; boundary=zz", "--zz\r\nbroken" },
        { "verba/saveAvatarData", "application/x-www-form-urlencoded", string.Join('&', Enumerable.Range(0, 500).Select(i => $"k{i}=v")) },
        { "users/logOut", "application/octet-stream", "\0\x01\x02\x03" },
    };

    [Theory]
    [MemberData(nameof(GarbageBodies))]
    public async Task Garbage_is_answered_with_a_negative_code_never_a_500(string path, string contentType, string body)
    {
        // ByteArrayContent sets no Content-Type of its own, so the server sees exactly the one
        // from the row.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        var (status, json, raw) = await _s.PostRaw(path, content);
        Assert.True(status == 200, $"HTTP {status}: {raw}");
        // Code() throws if the body was not JSON or has no CODE, so this line also checks the form
        // of the reply.
        Assert.True(json.Code() <= 0);
        Assert.False(string.IsNullOrEmpty(json.Str("MESSAGE")));
    }

    [Fact]
    public async Task A_body_over_the_size_limit_is_refused_without_a_500()
    {
        // One field alone exceeds the limit by ten characters, so the body is too large whatever
        // the other fields add.
        var big = new string('x', (int)_s.Host.Options.MaxRequestBodyBytes + 10);
        var (status, json, raw) = await _s.Post("verba/saveProgress", ("studentId", "A"), ("proyectId", P), ("slotId", big));
        // Either answer is accepted. A 413 may arrive without a JSON body, so CODE is read only
        // when the status is 200.
        Assert.True(status is 200 or 413, $"HTTP {status}: {raw}");
        if (status == 200) Assert.True(json.Code() <= 0);
    }
}
