using System.Runtime.CompilerServices;
using Kora.Engine.Core;
using Kora.Engine.Platform;

namespace Kora.Engine.UI;

/// <summary>
/// Keeps one faulty widget from stopping the frame: its exception is logged (once per widget, as drawing
/// and layout repeat every frame) and the rest of the tree goes on.
/// </summary>
internal static class UiGuard
{
    private static readonly ConditionalWeakTable<Component, object> Reported = new();

    public static void Report(Component c, string phase, Exception e)
    {
        if (Reported.TryGetValue(c, out _)) return;
        Reported.Add(c, phase);
        Log.Error($"[{c.GetType().Name}] ERROR: exception in {phase} of '{c.GameObject.Path}': {e}");
    }
}
