using Kora.Tests.Server.Support;

namespace Kora.Tests.Sync.Support;

/// <summary>
/// A scripted web service for the game: the status answer, an answer per operation path, and every
/// request recorded. Operations not scripted answer {"CODE":1}.
/// </summary>
public sealed class ScriptedService : IDisposable
{
    private readonly Dictionary<string, Func<RecordedRequest, ScriptedReply>> _replies = new();

    public ScriptedHttpServer Http { get; } = new();
    public bool Online { get; set; } = true;
    public string BaseUrl => Http.BaseUrl;

    public ScriptedService()
    {
        Http.Script = Answer;
    }

    /// <summary>Scripts the answer to every request whose path starts with "/" + <paramref name="operation"/>.</summary>
    public void On(string operation, ScriptedReply reply) => _replies["/" + operation] = _ => reply;

    private ScriptedReply Answer(RecordedRequest r)
    {
        if (r.RawTarget == "/") return ScriptedReply.Json(Online ? "{\"CODE\":1}" : "{\"CODE\":0}");
        foreach (var (prefix, reply) in _replies)
            if (r.RawTarget.StartsWith(prefix, StringComparison.Ordinal)) return reply(r);
        return ScriptedReply.Json("{\"CODE\":1}");
    }

    /// <summary>Requests other than the status query.</summary>
    public IReadOnlyList<RecordedRequest> Operations => Http.Requests.Where(r => r.RawTarget != "/").ToList();

    public IReadOnlyList<RecordedRequest> To(string operation) =>
        Http.Requests.Where(r => r.RawTarget.StartsWith("/" + operation, StringComparison.Ordinal)).ToList();

    public static string Field(RecordedRequest r, string name) => r.Form.Single(f => f.Key == name).Value;

    public void Dispose() => Http.Dispose();
}
