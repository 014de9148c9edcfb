/*
 * Runs the service with verbose logging and searches everything it logged for the password and the
 * session tokens. CollectingLoggerProvider is handed to the server as an extra logger, and its
 * collectors write to one shared queue. The test registers, fails a login, logs in, stops the host
 * and only then scans the lines.
 */
using System.Collections.Concurrent;
using Kora.Server.Hosting;
using Microsoft.Extensions.Logging;

namespace Kora.Server.Tests;

/// <summary>Collects every log line of the service, at every level.</summary>
public sealed class CollectingLoggerProvider : ILoggerProvider
{
    /// <summary>
    /// Requests are logged from several threads at once, so the queue has to be a concurrent one.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; } = new();
    public ILogger CreateLogger(string categoryName) => new Collector(this, categoryName);
    public void Dispose() { }

    private sealed class Collector(CollectingLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// No level is filtered here, so debug and trace lines that reach the collector are scanned
        /// too.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// The exception's full text is added to the message, so a secret inside an exception would
        /// be found as well.
        /// </summary>
        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format) =>
            owner.Lines.Enqueue($"{category} {level} {format(state, e)} {e}");
    }
}

public sealed class LogScanTests
{
    [Fact]
    public async Task Passwords_and_tokens_never_reach_the_log_even_with_request_logging_on()
    {
        var logs = new CollectingLoggerProvider();
        var dir = Path.Combine(Path.GetTempPath(), "kora-logscan-" + Guid.NewGuid().ToString("N"));
        await using var host = await KoraServerApp.StartAsync("http://127.0.0.1:0", dir,
            new KoraServerOptions { VerboseLogging = true, ExtraLogger = logs });
        using var http = new HttpClient { BaseAddress = host.BaseAddress };
        const string password = "Secret-Pass-9137";
        Task<string> Post(string path, params (string, string)[] f) =>
            http.PostAsync(path, new FormUrlEncodedContent(f.Select(x => KeyValuePair.Create(x.Item1, x.Item2))))
                .ContinueWith(t => t.Result.Content.ReadAsStringAsync()).Unwrap();

        var reg = await Post("users/registerFromApp", ("email", "log@example.org"), ("password", password), ("proyectId", "kora-valencia"));
        // The wrong password is the real one plus "x", so the search for the real one also catches
        // this attempt.
        await Post("users/loginFromApp", ("email", "log@example.org"), ("password", password + "x"), ("proyectId", "kora-valencia"), ("deviceId", "d"));
        var login = await Post("users/loginFromApp", ("email", "log@example.org"), ("password", password), ("proyectId", "kora-valencia"), ("deviceId", "d"));
        // The host is stopped before the scan so that lines written during shutdown are included.
        await host.StopAsync();

        var tokens = new[] { reg, login }.Select(j => System.Text.Json.JsonDocument.Parse(j).RootElement
            .GetProperty("USER").GetProperty("token").GetString()!).ToArray();
        // The DoesNotContain checks would pass on an empty queue, so this and the next line first
        // prove that there was something to search.
        Assert.NotEmpty(logs.Lines);
        Assert.Contains(logs.Lines, l => l.Contains("loginFromApp")); // request logging really was on
        Assert.DoesNotContain(logs.Lines, l => l.Contains(password));
        foreach (var t in tokens) Assert.DoesNotContain(logs.Lines, l => l.Contains(t));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
