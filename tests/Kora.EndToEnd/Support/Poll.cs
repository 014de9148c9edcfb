using System.Diagnostics;

namespace Kora.EndToEnd.Support;

public static class Poll
{
    /// <summary>Checks the condition every 50 ms until it holds; fails with <paramref name="what"/> after the timeout.</summary>
    public static void Until(Func<bool> condition, TimeSpan timeout, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > timeout) throw new Xunit.Sdk.XunitException($"{what} did not happen within {timeout.TotalSeconds} s");
            Thread.Sleep(50);
        }
    }

    /// <summary>Checks the condition every 50 ms until it holds or the timeout passes; tells which.</summary>
    public static bool TryUntil(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > timeout) return false;
            Thread.Sleep(50);
        }
        return true;
    }
}
