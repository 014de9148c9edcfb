using Kora.Server.Data;

namespace Kora.Server.Api;

/// <summary>The POST operations that store a player's activity sent by a linked device.</summary>
public static class PlayerWriteEndpoints
{
    public static void Map(WebApplication app, ServiceContext s)
    {
        app.MapPost("/verba/saveProgress", Endpoint.Of(ctx => Handle(ctx, s, (f, code) =>
        {
            var points = f.Int("robPoints");
            var success = f.Int("success");
            var slot = f.Text("slotId");
            var course = f.Int("course");
            var comodines = f.Int("comodines");
            var lastUpdate = f.Date("lastUpdate");
            var area = f.OptionalInt("areaId");
            return f.Failed ? null : () => s.Writes.SaveProgress(code, points, success, slot, course, comodines, area, lastUpdate);
        })));

        app.MapPost("/verba/saveBotData", Endpoint.Of(ctx => Handle(ctx, s, (f, code) =>
        {
            var points = f.Int("robPoints");
            var success = f.Int("success");
            var failed = SlotList(f, "slotIdFailed");
            var lastUpdate = f.Date("lastUpdate");
            return f.Failed ? null : () => s.Writes.SaveRobotSession(code, points, success, failed, lastUpdate);
        })));

        app.MapPost("/verba/updateRobotScore", Endpoint.Of(ctx => Handle(ctx, s, (f, code) =>
        {
            var points = f.Int("puntos");
            var lastUpdate = f.Date("lastUpdate");
            return f.Failed ? null : () => s.Writes.UpdateRobotScore(code, points, lastUpdate);
        })));

        app.MapPost("/verba/saveAvatarData", Endpoint.Of(ctx => Handle(ctx, s, (f, code) =>
        {
            // A player whose name was cleared sends it empty; refusing it would leave the row pending for ever.
            var name = f.Text("nombre", allowEmpty: true);
            var surname = f.Text("apellido", allowEmpty: true);
            var zurdo = f.Flag("zurdo");
            var lastUpdate = f.Date("lastUpdate");
            var items = Outfit.PartNames.Select(p => f.Text(p, allowEmpty: true)).ToArray();
            return f.Failed ? null : () => s.Writes.SaveAvatarData(code, name, surname, zurdo, Outfit.FromItems(items), lastUpdate);
        })));

        app.MapPost("/verba/saveAvatarElement", Endpoint.Of(ctx => Handle(ctx, s, (f, code) =>
        {
            var item = f.Text("idCostumeItem");
            var byDefault = f.Flag("equippedByDefault");
            var when = f.Date("dateWhenAvaliable");
            var category = f.Int("categorie");
            var lastUpdate = f.Date("lastUpdate");
            return f.Failed ? null : () => s.Writes.SaveCostumeAvailable(code, item, category, byDefault, when, lastUpdate);
        })));
    }

    /// <summary>
    /// Reads the form, checks the project and the student field, lets <paramref name="read"/> take the
    /// operation's fields and give back the write, and answers with its outcome.
    /// </summary>
    private static async Task<IResult> Handle(HttpContext ctx, ServiceContext s, Func<RequestInput, string, Func<bool>?> read)
    {
        var f = await RequestInput.FromFormAsync(ctx, s.Options);
        f.RequireProject("proyectId");
        var code = f.Text("studentId");
        var write = f.Failed ? null : read(f, code);
        if (f.Failed || write is null) return f.Failure ?? Reply.Error(ReplyCodes.MissingField, "Faltan campos");

        // Writes name a code too, so they count towards the same guessing limit as the reads.
        var address = ServiceContext.ClientAddress(ctx);
        if (s.StudentLookupFailures.IsBlocked(address))
            return Reply.Error(ReplyCodes.TooManyAttempts, "Demasiados intentos; prueba mas tarde");
        if (write()) return Reply.Ok();
        s.StudentLookupFailures.RecordFailure(address);
        return Reply.Error(ReplyCodes.UnknownStudent, "Codigo de alumno desconocido");
    }

    /// <summary>"[id1,id2]" as the game writes it: brackets around ids joined by commas.</summary>
    private static string SlotList(RequestInput f, string name)
    {
        var text = f.ListText(name);
        if (f.Failed) return "";
        if (text.Length < 2 || text[0] != '[' || text[^1] != ']')
        {
            f.Reject(name, "debe ser una lista entre corchetes");
            return "";
        }
        return text;
    }
}
