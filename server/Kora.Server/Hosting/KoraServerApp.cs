using Kora.Server.Api;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Kora.Server.Hosting;

/// <summary>Builds and starts the service; used by the command line and, in-process, by tests.</summary>
public static class KoraServerApp
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>Starts listening on <paramref name="urls"/> (a port of 0 picks a free one) with data in <paramref name="dataDir"/>.</summary>
    public static KoraServerHost Start(string urls, string dataDir, KoraServerOptions? options = null) =>
        StartAsync(urls, dataDir, options).GetAwaiter().GetResult();

    public static async Task<KoraServerHost> StartAsync(string urls, string dataDir, KoraServerOptions? options = null)
    {
        var app = Build(urls, dataDir, options ?? new KoraServerOptions(), out var context);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new KoraServerHost(app, context, new Uri(address.TrimEnd('/') + "/"), dataDir);
    }

    internal static WebApplication Build(string urls, string dataDir, KoraServerOptions options, out ServiceContext context)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            k.Limits.MaxRequestLineSize = 8 * 1024;
            k.AddServerHeader = false;
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        // Request logs would carry student codes in paths; keep only warnings unless asked.
        builder.Logging.AddFilter("Microsoft", options.VerboseLogging ? LogLevel.Trace : LogLevel.Warning);
        if (options.VerboseLogging) builder.Logging.SetMinimumLevel(LogLevel.Trace);
        if (options.ExtraLogger is not null) builder.Logging.AddProvider(options.ExtraLogger);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Kora.Server");
        context = new ServiceContext(dataDir, options);

        ErrorShield.Use(app, log);
        if (options.ContentDirectory is { } packDir)
        {
            // Files only, no listings; the provider keeps every request inside the pack folder.
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = new Microsoft.Extensions.FileProviders.PhysicalFileProvider(Path.GetFullPath(packDir)),
                RequestPath = "/content",
                ServeUnknownFileTypes = true,
                DefaultContentType = "application/octet-stream",
            });
        }
        app.MapGet("/", () => Reply.Json(new System.Text.Json.Nodes.JsonObject { ["CODE"] = ReplyCodes.Ok }));
        StudentReadEndpoints.Map(app, context);
        PlayerWriteEndpoints.Map(app, context);
        AccountEndpoints.Map(app, context, log);
        // A wrong path or method under the API still gets a reply the game can read, not a bare 404 or 405.
        foreach (var prefix in new[] { "/verba/{**rest}", "/users/{**rest}" })
            app.MapFallback(prefix, () => Reply.Error(ReplyCodes.MissingField, "Operacion desconocida"));
        return app;
    }
}
