namespace Kora.Engine.Hosting;

/// <summary>A picture of the next drawn frame, written as PNG by a backend that can capture the window.</summary>
public sealed class ScreenshotRequest
{
    public ScreenshotRequest(string path) => Path = path;

    public string Path { get; }
    public bool IsDone { get; private set; }
    public string? Error { get; private set; }

    public void Complete(string? error = null)
    {
        Error = error;
        IsDone = true;
    }
}
