/*
 * Answers the read requests of the game from the student store, as JSON built by hand. Each
 * handler parses the route segments, checks the failure limiter for the caller's address, looks
 * the student up and only then reads more. Login does these steps itself because it also demands a
 * school and links the device; the other three go through FindStudent. Both paths feed the same
 * limiter, so wrong codes add up across all four operations.
 */
using System.Text.Json.Nodes;
using Kora.Server.Data;

namespace Kora.Server.Api;

/// <summary>The GET operations: school log-in, a player's whole data, its last-update date, its review units.</summary>
public static class StudentReadEndpoints
{
    public static void Map(WebApplication app, ServiceContext s)
    {
        // The segments are optional so that a shorter URL still reaches the handler, where
        // RequestInput judges it, instead of failing to match a route.
        app.MapGet("/verba/login/{code?}/{project?}/{device?}", (HttpContext ctx) => Login(ctx, s));
        app.MapGet("/verba/getAllData/{code?}/{project?}", (HttpContext ctx) => GetAllData(ctx, s));
        app.MapGet("/verba/getLastUpdateDate/{code?}/{project?}", (HttpContext ctx) => GetLastUpdateDate(ctx, s));
        app.MapGet("/verba/getRefuerzos/{code?}/{project?}", (HttpContext ctx) => GetRefuerzos(ctx, s));
    }

    private static IResult Login(HttpContext ctx, ServiceContext s)
    {
        var input = RequestInput.FromSegments(ctx, s.Options);
        input.RequireProject("project");
        var code = input.Text("code");
        var device = input.Text("device");
        // Input is judged before the limiter is touched, so a malformed request does not count as
        // a failed lookup.
        if (input.Failed) return input.Failure!;

        var address = ServiceContext.ClientAddress(ctx);
        if (s.StudentLookupFailures.IsBlocked(address))
            return Reply.Error(ReplyCodes.TooManyAttempts, "Demasiados intentos; prueba mas tarde");
        var student = s.Students.Find(code);
        // A player of a parent account has no SchoolId. Such a code gets the same answer as an
        // unknown one and counts as a failure too.
        if (student is null || student.SchoolId is null)
        {
            s.StudentLookupFailures.RecordFailure(address);
            return Reply.Error(ReplyCodes.UnknownStudent, "Codigo de alumno desconocido");
        }
        // Runs only after the student is known, because the device row has a foreign key to the
        // student's code. Logging in again from the same device just renews the row.
        s.Students.LinkDevice(student.Code, device);
        return Reply.Ok(new JsonObject
        {
            ["studentId"] = student.Code,
            ["points"] = student.Points,
            ["lastUpdate"] = student.LastUpdate,
        });
    }

    private static IResult GetAllData(HttpContext ctx, ServiceContext s)
    {
        // FindStudent sets failure whenever it returns false and student whenever it returns true;
        // the null-forgiving marks here and below rest on that.
        if (!FindStudent(ctx, s, requireProject: true, out var student, out var failure)) return failure!;
        var progress = new JsonArray();
        foreach (var p in s.Students.GetProgress(student!.Code))
            progress.Add(new JsonObject
            {
                ["slotId"] = p.SlotId, ["course"] = p.Course, ["stars"] = p.Stars,
                ["comodines"] = p.Comodines, ["areaId"] = p.AreaId,
            });
        var available = new JsonArray();
        foreach (var a in s.Students.GetCostumesAvailable(student.Code))
            available.Add(new JsonObject
            {
                ["idUser"] = student.Code, ["idCostumeItem"] = a.IdCostumeItem, ["dateWhenAvaliable"] = a.DateWhenAvailable,
                ["categorie"] = a.Categorie, ["equippedByDefault"] = a.EquippedByDefault,
            });
        // The key spellings, such as "progres" and "dateWhenAvaliable", are the wire format and
        // differ from the record properties. Renaming a property leaves the reply as it is;
        // editing one of these strings changes it.
        return Reply.Ok(new JsonObject
        {
            ["userData"] = new JsonObject
            {
                ["studentId"] = student.Code, ["points"] = student.Points, ["lastUpdate"] = student.LastUpdate,
                ["name"] = student.Name, ["surname"] = student.Surname, ["zurdo"] = student.Zurdo,
            },
            ["progres"] = progress,
            ["CostumesEquipedByUser"] = OutfitJson(student.Code, student.Outfit),
            ["CostumesAvailablesByUser"] = available,
        });
    }

    private static IResult GetLastUpdateDate(HttpContext ctx, ServiceContext s)
    {
        if (!FindStudent(ctx, s, requireProject: true, out var student, out var failure)) return failure!;
        // The key has a capital L here, while the log-in and whole-data replies use "lastUpdate".
        return Reply.Ok(new JsonObject { ["LastUpdate"] = student!.LastUpdate });
    }

    private static IResult GetRefuerzos(HttpContext ctx, ServiceContext s)
    {
        // The game asks without a project segment; one that is given must still be right.
        var withProject = ctx.Request.RouteValues.ContainsKey("project");
        // An omitted optional segment is absent from RouteValues, so a URL that ends after the
        // code gives false and skips the project check, while one more segment gives true and has
        // it checked.
        if (!FindStudent(ctx, s, withProject, out var student, out var failure)) return failure!;
        var list = new JsonArray();
        foreach (var r in s.Students.GetReviews(student!.Code))
            list.Add(new JsonObject { ["slotId"] = r.SlotId, ["course"] = r.Course });
        return Reply.Ok(new JsonObject { ["REFUERZOS"] = list });
    }

    internal static JsonObject OutfitJson(string code, Outfit outfit)
    {
        var o = new JsonObject { ["idUser"] = code };
        // Names and items are paired by position, so both arrays must keep the same order and
        // length: index 2 pairs "traje" with outfit.Traje.
        for (var i = 0; i < Outfit.PartNames.Length; i++) o[Outfit.PartNames[i]] = outfit.Items[i];
        return o;
    }

    /// <summary>
    /// Returns true with student set and failure null, or false with failure holding the reply to
    /// send. The order is input, limiter, lookup, so the later steps run only when the earlier ones
    /// pass.
    /// </summary>
    private static bool FindStudent(HttpContext ctx, ServiceContext s, bool requireProject, out StudentRecord? student, out IResult? failure)
    {
        student = null;
        var input = RequestInput.FromSegments(ctx, s.Options);
        if (requireProject) input.RequireProject("project");
        var code = input.Text("code");
        failure = input.Failure;
        if (failure is not null) return false;
        // Reading a player's data needs only its code, so guessing codes is limited like the school log-in.
        var address = ServiceContext.ClientAddress(ctx);
        // Checked before the lookup, so a blocked address gets the same refusal whether or not its
        // code exists.
        if (s.StudentLookupFailures.IsBlocked(address))
        {
            failure = Reply.Error(ReplyCodes.TooManyAttempts, "Demasiados intentos; prueba mas tarde");
            return false;
        }
        student = s.Students.Find(code);
        if (student is null)
        {
            s.StudentLookupFailures.RecordFailure(address);
            failure = Reply.Error(ReplyCodes.UnknownStudent, "Codigo de alumno desconocido");
        }
        return student is not null;
    }
}
