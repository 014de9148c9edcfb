using System.Diagnostics;
using Kora.Engine.Hosting;
using Kora.Engine.Platform;

namespace Kora.Desktop.Bench;

/// <summary>
/// Measures the wall time between the starts of consecutive frames (update, draw and present included),
/// after a warm-up, then prints one BENCH line and closes the window.
/// </summary>
public sealed class FrameBench : IHostHook
{
    public const int WarmUpFrames = 60;

    private readonly string _scene;
    private readonly int _frames;
    private readonly List<double> _samples;
    private readonly Stopwatch _watch = new();
    private int _seen;

    public FrameBench(string scene, int frames)
    {
        _scene = scene;
        _frames = frames;
        _samples = new List<double>(frames);
    }

    public void BeforeFrame(GameHost host)
    {
        if (_samples.Count >= _frames) return;
        if (_seen++ > WarmUpFrames) _samples.Add(_watch.Elapsed.TotalMilliseconds);
        _watch.Restart();
        if (_samples.Count < _frames) return;
        var line = FrameTimeStats.From(_samples).ToLine(_scene);
        Console.Out.WriteLine(line);
        Console.Out.Flush();
        Log.Info($"[FrameBench] {line}");
        host.RequestQuit();
    }
}
