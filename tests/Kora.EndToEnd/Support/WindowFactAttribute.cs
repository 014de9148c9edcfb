namespace Kora.EndToEnd.Support;

/// <summary>A test that drives the window from outside with xdotool: it needs an X display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs an X display (./kora test runs the tests in a virtual one)";
        else if (!File.Exists("/usr/bin/xdotool"))
            Skip = "needs xdotool";
    }
}
