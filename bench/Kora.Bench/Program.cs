/*
 * Picks bench commands from the first argument and turns their results into the exit code: 2 for a
 * wrong command line, otherwise the named command's own code, or 1 if any command of a full run
 * failed.
 */
using Kora.Bench;

// ./kora bench [COMMAND] [ARGS...]: runs one bench command, or every one when none is named.
var commands = BenchCommands.All;
if (args.Length > 0 && (args[0] is "--help" or "-h" or "help"))
{
    Console.Out.WriteLine($"usage: ./kora bench [{string.Join("|", commands.Keys)}] [ARGS...]  (no command: all of them with their defaults)");
    return 0;
}
if (args.Length > 0 && args[0].StartsWith('-'))
{
    Console.Error.WriteLine($"bench: options go after a command, e.g. ./kora bench frames {string.Join(' ', args)}");
    return 2;
}
if (args.Length > 0)
{
    if (!commands.TryGetValue(args[0], out var command))
    {
        Console.Error.WriteLine($"bench: unknown command \"{args[0]}\" (known: {string.Join(", ", commands.Keys)})");
        return 2;
    }
    return command(args[1..]);
}
var failed = 0;
// A failure is only counted, so the commands after it still run.
foreach (var (name, command) in commands)
{
    Console.Out.WriteLine($"== {name}");
    if (command(Array.Empty<string>()) != 0) failed++;
}
return failed == 0 ? 0 : 1;
