/*
 * Wires one running service together: a single database over the data directory, the stores that
 * work on it, and the counters that throttle callers. The constructor builds all of it once from
 * the options, with one clock throughout. Endpoints receive the finished object, so a failure
 * recorded by one endpoint is seen by the others.
 */
using Kora.Server.Data;
using Kora.Server.Hosting;
using Kora.Server.Security;

namespace Kora.Server.Api;

/// <summary>What the endpoints share: options, stores and the rate limiters of one running service.</summary>
public sealed class ServiceContext
{
    public KoraServerOptions Options { get; }
    public ServerDatabase Database { get; }
    public StudentStore Students { get; }
    public PlayerDataWrites Writes { get; }
    public ParentStore Parents { get; }
    public FailureRateLimiter LoginFailuresByEmail { get; }
    public FailureRateLimiter LoginFailuresByAddress { get; }
    public FailureRateLimiter StudentLookupFailures { get; }
    public FailureRateLimiter RegistrationsByAddress { get; }

    public ServiceContext(string dataDirectory, KoraServerOptions options)
    {
        Options = options;
        Database = new ServerDatabase(dataDirectory);
        Students = new StudentStore(Database, options.Clock);
        Writes = new PlayerDataWrites(Database, options.Clock);
        // Needs Students built first: registering a parent inserts the first player through that
        // store.
        Parents = new ParentStore(Database, Students, options.Clock);
        LoginFailuresByEmail = new FailureRateLimiter(options.MaxFailedLoginsPerWindow, options.LoginWindow, options.Clock);
        LoginFailuresByAddress = new FailureRateLimiter(options.MaxFailedLoginsPerAddress, options.LoginWindow, options.Clock);
        StudentLookupFailures = new FailureRateLimiter(options.MaxFailedStudentLookupsPerWindow, options.LoginWindow, options.Clock);
        // Counts against its own window, unlike the three limiters above, which share LoginWindow.
        RegistrationsByAddress = new FailureRateLimiter(options.MaxRegistrationsPerAddress, options.RegistrationWindow, options.Clock);
    }

    /// <summary>
    /// Callers without a remote IP all get the key "unknown" and so share one counter.
    /// </summary>
    public static string ClientAddress(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
