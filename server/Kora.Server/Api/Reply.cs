using System.Text.Json.Nodes;

namespace Kora.Server.Api;

/// <summary>JSON replies with exactly the keys the game reads; keys are written as given, never renamed.</summary>
public static class Reply
{
    public static IResult Json(JsonObject body) =>
        Results.Text(body.ToJsonString(), "application/json; charset=utf-8");

    public static IResult Ok(JsonObject? body = null)
    {
        body ??= new JsonObject();
        body["CODE"] = ReplyCodes.Ok;
        body["MESSAGE"] ??= "OK";
        return Json(body);
    }

    public static IResult Error(int code, string message) =>
        Json(new JsonObject { ["CODE"] = code, ["MESSAGE"] = message });
}
