/*
 * Runs either an admin command or the server until a signal arrives. Settings come from flags
 * first, then environment variables, then defaults. Bad arguments or a missing content folder end
 * the run with code 2 before anything listens.
 */
using System.Runtime.InteropServices;
using Kora.Server.Admin;
using Kora.Server.Hosting;

var cl = new CommandLine(args);
// Tested before the argument check below, which would reject "admin" as an unknown word.
if (cl.Words.FirstOrDefault() == "admin") return AdminCommands.Run(cl, Console.Out, Console.Error);
if (cl.Problem is not null || cl.Words.Count > 0)
{
    Console.Error.WriteLine(cl.Problem ?? $"unknown argument: {cl.Words[0]}");
    Console.Error.WriteLine("usage: kora server [--urls URL] [--data-dir DIR] [--project-id ID]... [--content-dir PACK]\n" + AdminCommands.Usage);
    return 2;
}

var urls = cl.Get("urls") ?? Environment.GetEnvironmentVariable("KORA_SERVER_URLS") ?? KoraServerApp.DefaultUrls;
var projects = cl.GetAll("project-id").ToList();
var envProject = Environment.GetEnvironmentVariable("KORA_SERVER_PROJECT_ID");
// The variable counts only when no --project-id was given; the two are not merged.
if (projects.Count == 0 && !string.IsNullOrEmpty(envProject)) projects.Add(envProject);
var contentDir = cl.Get("content-dir") ?? Environment.GetEnvironmentVariable("KORA_SERVER_CONTENT_DIR");
if (contentDir is not null && !Directory.Exists(contentDir))
{
    Console.Error.WriteLine($"no content pack folder at {contentDir}");
    return 2;
}
var defaults = new KoraServerOptions();
var options = new KoraServerOptions
{
    ProjectIds = projects.Count > 0 ? projects : defaults.ProjectIds,
    ContentDirectory = contentDir,
};

await using var host = await KoraServerApp.StartAsync(urls, cl.DataDir, options);
Console.WriteLine($"Kora server listening on {host.BaseAddress} (data: {host.DatabaseFile})");
var stop = new TaskCompletionSource();
// Cancel suppresses the default termination, so the awaits below finish and the host is disposed.
// TrySetResult tolerates a repeated signal.
using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.TrySetResult(); });
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
await stop.Task;
return 0;
