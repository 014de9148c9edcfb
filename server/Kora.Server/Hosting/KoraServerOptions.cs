namespace Kora.Server.Hosting;

/// <summary>How one instance of the service behaves. Defaults suit the game's shipped settings.</summary>
public sealed class KoraServerOptions
{
    /// <summary>
    /// A built content pack served read-only under "/content/" (the game's content source then is
    /// "&lt;base URL&gt;content/"); null serves none.
    /// </summary>
    public string? ContentDirectory { get; init; }

    /// <summary>The project identifiers the service answers for (the game's "projectId" setting).</summary>
    public IReadOnlyCollection<string> ProjectIds { get; init; } = new[] { "kora-valencia" };

    /// <summary>Longest text accepted in any single form field or path segment.</summary>
    public int MaxFieldLength { get; init; } = 256;

    /// <summary>Longest list field (a robot session's failed units); a long session fails many units.</summary>
    public int MaxListFieldLength { get; init; } = 8 * 1024;

    /// <summary>Largest request body accepted, in bytes.</summary>
    public long MaxRequestBodyBytes { get; init; } = 64 * 1024;

    /// <summary>Failed parent log-ins allowed per e-mail or per client address inside <see cref="LoginWindow"/>.</summary>
    public int MaxFailedLoginsPerWindow { get; init; } = 5;

    /// <summary>Failed parent log-ins allowed per client address inside <see cref="LoginWindow"/>, whatever the e-mail.</summary>
    public int MaxFailedLoginsPerAddress { get; init; } = 20;

    /// <summary>Unknown student codes (in any read) allowed per client address inside <see cref="LoginWindow"/>.</summary>
    public int MaxFailedStudentLookupsPerWindow { get; init; } = 100;

    public TimeSpan LoginWindow { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Registrations (each a slow hash and a new account) allowed per client address inside <see cref="RegistrationWindow"/>; enough for a family.</summary>
    public int MaxRegistrationsPerAddress { get; init; } = 10;

    public TimeSpan RegistrationWindow { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>PBKDF2 iterations for new password hashes; never below <see cref="Security.PasswordHasher.MinIterations"/>.</summary>
    public int PasswordIterations { get; init; } = Security.PasswordHasher.MinIterations;

    /// <summary>Name given to the player that a new parent account starts with.</summary>
    public string FirstPlayerName { get; init; } = "Jugador 1";

    /// <summary>Clock used for rate limiting and record times; tests pass their own.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>When true, the service writes ASP.NET's own request logs; off by default to keep paths with student codes out of the log.</summary>
    public bool VerboseLogging { get; init; }

    /// <summary>Receives the service's log besides the console; tests read what was logged through it.</summary>
    public Microsoft.Extensions.Logging.ILoggerProvider? ExtraLogger { get; init; }
}
