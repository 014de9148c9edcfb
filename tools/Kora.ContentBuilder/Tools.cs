/*
 * Runs child processes with captured output, looks programs up on PATH, and computes SHA-256
 * digests as lowercase hex. RunOrThrow builds on Run; the other helpers stand alone.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Kora.ContentBuilder;

/// <summary>Runs the external programs the build needs (no shell: arguments are passed as a list).</summary>
internal static class Tools
{
    /// <summary>
    /// A non-zero exit code is returned for the caller to check, not thrown.
    /// </summary>
    public static (int Code, string Out, string Err) Run(string program, IEnumerable<string> args, string? workingDir = null)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = workingDir ?? Environment.CurrentDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Fixed locale and timestamp variables keep the output of tools that honour them from
        // varying by machine or build time.
        psi.Environment["LC_ALL"] = "C.UTF-8";
        psi.Environment["SOURCE_DATE_EPOCH"] = "0";
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {program}");
        // Both pipes are read while the child runs; if one filled up unread, the child would block
        // and WaitForExit would hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public static void RunOrThrow(string program, IEnumerable<string> args, string? workingDir = null)
    {
        var list = args.ToList();
        var (code, _, err) = Run(program, list, workingDir);
        // Standard output is dropped, so only stderr explains the failure.
        if (code != 0) throw new InvalidOperationException($"{program} failed ({code}): {err.Trim()}");
    }

    public static bool Exists(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));

    /// <summary>
    /// Gives the same digest as the byte overload does for the text's UTF-8 bytes.
    /// </summary>
    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    public static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
