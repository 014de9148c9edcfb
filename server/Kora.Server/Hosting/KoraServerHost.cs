/*
 * Ties a started web application to its service context, so one object gives access to the stores
 * and shuts the service down, whether through StopAsync or disposal.
 */
using Kora.Server.Api;
using Kora.Server.Data;

namespace Kora.Server.Hosting;

/// <summary>A running instance of the service: where it listens, its data, and how to stop it.</summary>
public sealed class KoraServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ServiceContext _context;
    private bool _stopped;

    internal KoraServerHost(WebApplication app, ServiceContext context, Uri baseAddress, string dataDirectory)
    {
        _app = app;
        _context = context;
        BaseAddress = baseAddress;
        DataDirectory = dataDirectory;
    }

    /// <summary>The bound address, ending with "/".</summary>
    public Uri BaseAddress { get; }
    public string DataDirectory { get; }
    public string DatabaseFile => _context.Database.FilePath;
    public StudentStore Students => _context.Students;
    public ParentStore Parents => _context.Parents;
    public KoraServerOptions Options => _context.Options;

    public async Task StopAsync()
    {
        // Set before the first await, the flag makes a later call, such as disposal after an
        // explicit stop, return at once.
        if (_stopped) return;
        _stopped = true;
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Comes last, when the app that serves requests from the database has been stopped and
        // disposed.
        ServerDatabase.ReleaseFiles();
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
