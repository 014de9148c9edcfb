/*
 * Runs a real service for each test and gives the tests short ways to call it. InitializeAsync
 * must finish before anything uses Host or Http; it starts the server with the manual clock,
 * points the client at it and adds the school that NewStudent needs. Get, Post and PostRaw return
 * status, parsed JSON and raw text together, and JsonExtensions reads single values from that
 * JSON.
 */
using System.Text.Json;
using Kora.Server.Hosting;

namespace Kora.Server.Tests;

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Starts at a fixed moment and changes only through Advance, so time windows do not depend on
    /// the machine's clock.
    /// </summary>
    private DateTimeOffset _now = new(2026, 1, 1, 9, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => _now;
    public void Advance(TimeSpan by) => _now += by;
}

/// <summary>The service on a free loopback port with its own data directory, and a client for it.</summary>
public sealed class TestService : IAsyncLifetime
{
    public const string Project = "kora-valencia";
    public const string School = "CEIP Les Arenes";
    public ManualClock Clock { get; } = new();
    /// <summary>
    /// The GUID keeps test classes that run in parallel from sharing a database.
    /// </summary>
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "kora-server-tests-" + Guid.NewGuid().ToString("N"));
    public KoraServerHost Host { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port; the real address is known only afterwards, from
        // Host.BaseAddress.
        Host = await KoraServerApp.StartAsync("http://127.0.0.1:0", DataDir, new KoraServerOptions { Clock = Clock });
        Http = new HttpClient { BaseAddress = Host.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        Host.Students.AddSchool(School);
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Host.StopAsync();
        // A file still in use may block deletion; a leftover temporary directory should not fail a
        // test that passed.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }

    public string NewStudent(string name = "Ana", string surname = "Puig") =>
        Host.Students.AddSchoolStudent(School, name, surname)!;

    public async Task<(int Status, JsonElement Json, string Body)> Get(string path)
    {
        using var r = await Http.GetAsync(path);
        var body = await r.Content.ReadAsStringAsync();
        return ((int)r.StatusCode, Parse(body), body);
    }

    public async Task<(int Status, JsonElement Json, string Body)> Post(string path, params (string Key, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        using var r = await Http.PostAsync(path, content);
        var body = await r.Content.ReadAsStringAsync();
        return ((int)r.StatusCode, Parse(body), body);
    }

    /// <summary>
    /// Sends the content with its headers untouched, for bodies that Post cannot produce.
    /// </summary>
    public async Task<(int Status, JsonElement Json, string Body)> PostRaw(string path, HttpContent content)
    {
        using var r = await Http.PostAsync(path, content);
        var body = await r.Content.ReadAsStringAsync();
        return ((int)r.StatusCode, Parse(body), body);
    }

    private static JsonElement Parse(string body)
    {
        // Clone detaches the element from its document. For a body that is not JSON the result is
        // an undefined element, so status and text stay usable, while Code, Str and Int throw.
        try { return JsonDocument.Parse(body).RootElement.Clone(); }
        catch (JsonException) { return default; }
    }
}

public static class JsonExtensions
{
    public static int Code(this JsonElement e) => e.GetProperty("CODE").GetInt32();
    public static string Str(this JsonElement e, string key) => e.GetProperty(key).GetString()!;
    public static int Int(this JsonElement e, string key) => e.GetProperty(key).GetInt32();
}
