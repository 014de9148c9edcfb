namespace Kora.Server.Api;

internal static class Endpoint
{
    /// <summary>Marks an async handler as a route handler, so the reply it returns is written out.</summary>
    public static Delegate Of(Func<HttpContext, Task<IResult>> handler) => handler;
}
