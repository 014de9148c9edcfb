using Kora.Engine.Core;

namespace Kora.Engine.Animation;

/// <summary>
/// Frames shown one after another at a fixed rate (a flipbook). Each frame is handed to
/// <c>apply</c>, so the clip works with any kind of picture without knowing it.
/// </summary>
public sealed class SpriteSequenceClip<TFrame> : IAnimationClip
{
    private const double Epsilon = 1e-6;
    private readonly TFrame[] _frames;
    private readonly Action<TFrame> _apply;

    public string Name { get; }
    public double FrameRate { get; }
    public bool Loop { get; }
    public IReadOnlyList<TFrame> Frames => _frames;
    public double Length => _frames.Length / FrameRate;

    public SpriteSequenceClip(string name, IEnumerable<TFrame> frames, double frameRate, bool loop, Action<TFrame> apply)
    {
        if (frameRate <= 0) throw new ArgumentOutOfRangeException(nameof(frameRate), "frame rate must be positive");
        _frames = frames.ToArray();
        if (_frames.Length == 0) throw new ArgumentException("a sprite sequence needs at least one frame", nameof(frames));
        Name = name;
        FrameRate = frameRate;
        Loop = loop;
        _apply = apply;
    }

    /// <summary>Index of the frame shown at <paramref name="time"/> seconds after the start.</summary>
    public int FrameIndexAt(double time)
    {
        if (time <= 0) return 0;
        var i = (long)Math.Floor(time * FrameRate + Epsilon);
        return Loop ? (int)(i % _frames.Length) : (int)Math.Min(i, _frames.Length - 1);
    }

    public TFrame FrameAt(double time) => _frames[FrameIndexAt(time)];

    public void Apply(GameObject target, double time) => _apply(FrameAt(time));
}
