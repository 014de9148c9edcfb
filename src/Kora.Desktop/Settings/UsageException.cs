namespace Kora.Desktop.Settings;

/// <summary>A command line, environment value or settings file the program cannot start with (exit code 2).</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}
