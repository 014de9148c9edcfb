namespace Kora.Server.Api;

/// <summary>
/// Turns anything a handler did not expect into a JSON reply with a negative "CODE", so a client never
/// sees an HTTP 500. Only the exception's type is logged: messages may quote request values.
/// </summary>
public static class ErrorShield
{
    public static void Use(WebApplication app, ILogger log)
    {
        app.Use(async (ctx, next) =>
        {
            try
            {
                await next(ctx);
            }
            catch (Exception e) when (!ctx.Response.HasStarted && !ctx.RequestAborted.IsCancellationRequested)
            {
                var tooLarge = e is BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge };
                if (!tooLarge) log.LogError("Unexpected {Type} in {Path}", e.GetType().Name, ctx.Request.Path.Value?.Split('/').Take(3).Aggregate((a, b) => a + "/" + b));
                ctx.Response.Clear();
                ctx.Response.StatusCode = StatusCodes.Status200OK;
                var reply = tooLarge
                    ? Reply.Error(ReplyCodes.FieldTooLong, "Peticion demasiado grande")
                    : Reply.Error(ReplyCodes.InternalError, "Error interno del servidor");
                await reply.ExecuteAsync(ctx);
            }
        });
    }
}
