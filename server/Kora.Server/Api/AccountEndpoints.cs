/*
 * Answers the three account requests of the app: register, log in and log out. Each handler reads
 * all its form fields through RequestInput, which remembers the first problem, and checks for
 * failure once before it acts. The attempt limits in ServiceContext are shared between requests
 * and are consulted before accounts are looked up or created. Register and Login then open a
 * session and reply with the parent and the players, while LogOut also accepts a student's id.
 */
using System.Text.Json.Nodes;
using Kora.Server.Data;
using Kora.Server.Security;

namespace Kora.Server.Api;

/// <summary>Parent registration, parent log-in and log-out of a device (parent or school student).</summary>
public static class AccountEndpoints
{
    /// <summary>
    /// Checked at registration only; a log-in compares whatever password it is sent.
    /// </summary>
    private const int MinPasswordLength = 6;

    public static void Map(WebApplication app, ServiceContext s, ILogger log)
    {
        app.MapPost("/users/registerFromApp", Endpoint.Of(ctx => Register(ctx, s, log)));
        app.MapPost("/users/loginFromApp", Endpoint.Of(ctx => Login(ctx, s, log)));
        app.MapPost("/users/logOut", Endpoint.Of(ctx => LogOut(ctx, s)));
    }

    private static async Task<IResult> Register(HttpContext ctx, ServiceContext s, ILogger log)
    {
        var f = await RequestInput.FromFormAsync(ctx, s.Options);
        f.RequireProject("proyectId");
        // The e-mail is trimmed here and in Login, so both use the same form of it; the password
        // is kept exactly as typed.
        var email = f.Text("email").Trim();
        var password = f.Text("password");
        if (f.Failed) return f.Failure!;
        if (!LooksLikeEmail(email) || password.Length < MinPasswordLength)
            return Reply.Error(ReplyCodes.InvalidCredentials, "E-mail no valido o contrasena demasiado corta");
        // Every attempt from here costs a slow hash and may create an account, whether it succeeds or not.
        if (!s.RegistrationsByAddress.TryReserve(ServiceContext.ClientAddress(ctx)))
            return Reply.Error(ReplyCodes.TooManyAttempts, "Demasiados registros; prueba mas tarde");

        // The hash is computed before the store can tell that the e-mail is taken, so a duplicate
        // costs as much work as a new account. Null means a duplicate.
        var parent = s.Parents.Register(email, PasswordHasher.Hash(password, s.Options.PasswordIterations), s.Options.FirstPlayerName);
        if (parent is null) return Reply.Error(ReplyCodes.EmailAlreadyRegistered, "El e-mail ya esta registrado");
        log.LogInformation("New parent account {Id}", parent.Id);

        // Registration does not name the device; a later log-in or log-out of any device replaces this session.
        var token = s.Parents.OpenSession(parent.Id, "");
        var players = s.Students.ListParentPlayers(parent.Id);
        var costumes = new JsonArray();
        // Players without an outfit are left out of COSTUMES but still appear in STUDENTS.
        foreach (var p in players.Where(p => !p.Outfit.IsEmpty))
            costumes.Add(StudentReadEndpoints.OutfitJson(p.Code, p.Outfit));
        return Reply.Ok(new JsonObject
        {
            ["USER"] = UserJson(parent, token),
            ["STUDENTS"] = StudentsJson(players),
            ["COSTUMES"] = costumes,
        });
    }

    /// <summary>
    /// Both limits must have room, one for the e-mail and one for the address. A failed attempt
    /// keeps the slots it took, and that is how failures are counted.
    /// </summary>
    private static async Task<IResult> Login(HttpContext ctx, ServiceContext s, ILogger log)
    {
        var f = await RequestInput.FromFormAsync(ctx, s.Options);
        f.RequireProject("proyectId");
        var email = f.Text("email").Trim();
        var password = f.Text("password");
        var device = f.Text("deviceId");
        if (f.Failed) return f.Failure!;

        // Each attempt takes its slots before the password is checked and gives them back on success,
        // so a parallel burst cannot get more guesses than the limit.
        var address = ServiceContext.ClientAddress(ctx);
        if (!s.LoginFailuresByEmail.TryReserve(email))
            return Reply.Error(ReplyCodes.TooManyAttempts, "Demasiados intentos; prueba mas tarde");
        if (!s.LoginFailuresByAddress.TryReserve(address))
        {
            // The attempt goes no further, so the slot just taken for the e-mail is returned;
            // otherwise a blocked address could use up the limit of an account it never got to
            // try.
            s.LoginFailuresByEmail.Release(email);
            return Reply.Error(ReplyCodes.TooManyAttempts, "Demasiados intentos; prueba mas tarde");
        }

        var parent = s.Parents.FindByEmail(email);
        // The short circuit keeps Verify from running without a stored hash; an unknown e-mail
        // goes to VerifyAgainstNothing on the next line.
        var ok = parent is not null && PasswordHasher.Verify(password, parent.PasswordHash);
        if (parent is null) PasswordHasher.VerifyAgainstNothing(password);
        if (!ok)
        {
            log.LogInformation("Failed parent log-in from {Address}", address);
            return parent is null
                ? Reply.Error(ReplyCodes.UnknownEmail, "E-mail no registrado")
                : Reply.Error(ReplyCodes.WrongPassword, "Contrasena incorrecta");
        }

        // Only this attempt's slot is returned for the address, so earlier failures from it
        // against other accounts still count, while the e-mail starts afresh.
        s.LoginFailuresByAddress.Release(address);
        s.LoginFailuresByEmail.Reset(email);
        var token = s.Parents.OpenSession(parent!.Id, device);
        var players = s.Students.ListParentPlayers(parent.Id);
        return Reply.Ok(new JsonObject
        {
            ["USER"] = UserJson(parent, token, players),
            ["STUDENTS"] = StudentsJson(players),
        });
    }

    /// <summary>
    /// The id is tried as a parent first and as a student second; only when both miss is a failure
    /// recorded against the address.
    /// </summary>
    private static async Task<IResult> LogOut(HttpContext ctx, ServiceContext s)
    {
        var f = await RequestInput.FromFormAsync(ctx, s.Options);
        f.RequireProject("proyectId");
        var id = f.Text("studentId");
        var device = f.Text("deviceId");
        if (f.Failed) return f.Failure!;

        // The answer tells a known id from an unknown one, so guessing here is limited like a code lookup.
        var address = ServiceContext.ClientAddress(ctx);
        // Only looks at the limit and takes no slot, so logging out of known accounts doesn't use
        // it up.
        if (s.StudentLookupFailures.IsBlocked(address))
            return Reply.Error(ReplyCodes.TooManyAttempts, "Demasiados intentos; prueba mas tarde");
        if (s.Parents.Exists(id))
        {
            s.Parents.ForgetDevice(id, device);
            // Register opens its session under an empty device name, so that one has to be dropped
            // as well.
            s.Parents.ForgetDevice(id, "");
            return Reply.Ok();
        }
        if (s.Students.Find(id) is { } student)
        {
            s.Students.UnlinkDevice(student.Code, device);
            return Reply.Ok();
        }
        s.StudentLookupFailures.RecordFailure(address);
        return Reply.Error(ReplyCodes.UnknownAccount, "Cuenta desconocida");
    }

    /// <summary>
    /// Login passes the players so that the last one used can be checked against them; Register
    /// doesn't, and the stored value is used as it is.
    /// </summary>
    private static JsonObject UserJson(ParentRecord parent, string token, IReadOnlyList<StudentRecord>? players = null)
    {
        var last = parent.LastStudentId;
        // A last player who is unset or no longer in the list is replaced by the first one: with
        // "B" stored and players A and C, the reply names A. An empty list gives null, sent as
        // empty text.
        if (players is not null && (last is null || players.All(p => p.Code != last))) last = players.FirstOrDefault()?.Code;
        return new JsonObject
        {
            ["userId"] = parent.Id,
            ["email"] = parent.Email,
            ["token"] = token,
            ["lastStudentId"] = last ?? "",
        };
    }

    private static JsonArray StudentsJson(IEnumerable<StudentRecord> players)
    {
        var list = new JsonArray();
        foreach (var p in players)
            list.Add(new JsonObject
            {
                ["studentId"] = p.Code, ["name"] = p.Name, ["surname"] = p.Surname,
                ["zurdo"] = p.Zurdo, ["lastUpdate"] = p.LastUpdate,
            });
        return list;
    }

    /// <summary>
    /// A rough shape check, not proof that the address exists: one "@" with text on both sides, no
    /// white space, at most 254 characters.
    /// </summary>
    private static bool LooksLikeEmail(string email)
    {
        var at = email.IndexOf('@');
        return at > 0 && at == email.LastIndexOf('@') && at < email.Length - 1
            && !email.Any(char.IsWhiteSpace) && email.Length <= 254;
    }
}
