/*
 * Opens addresses by starting the platform's own launcher command, after checking that the address
 * is absolute and has an accepted scheme. Failures are logged and not thrown, so callers get no
 * result. The recording variant only appends to a list, without any scheme check.
 */
using System.Diagnostics;

namespace Kora.Engine.Platform;

/// <summary>Hands a web or "mailto:" address to the desktop.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Error($"[UrlOpener] ERROR: refusing to open address with unsupported scheme: {url}");
            return;
        }
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            // ArgumentList passes the address as one argument, with no shell to split it at
            // characters such as '&'.
            psi.ArgumentList.Add(uri.AbsoluteUri);
            // Disposing releases the process handle only; the launched program keeps running.
            using var _ = Process.Start(psi);
        }
        catch (Exception e)
        {
            Log.Error($"[UrlOpener] ERROR: could not open {uri.Scheme} address: {e.Message}");
        }
    }
}

/// <summary>Remembers what would have been opened; for tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}
