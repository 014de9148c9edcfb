using Kora.Engine.Core;

namespace Kora.Engine.Animation;

/// <summary>Several clips played together as one (a flipbook and a movement, say). Lasts as long as the longest.</summary>
public sealed class ClipGroup : IAnimationClip
{
    private readonly IAnimationClip[] _clips;

    public string Name { get; }
    public bool Loop { get; }
    public double Length { get; }
    public IReadOnlyList<IAnimationClip> Clips => _clips;

    /// <param name="loop">Whether the group as a whole repeats; each member still wraps or holds by itself inside it.</param>
    public ClipGroup(string name, bool loop, params IAnimationClip[] clips)
    {
        Name = name;
        Loop = loop;
        _clips = clips;
        Length = clips.Length == 0 ? 0 : clips.Max(c => c.Length);
    }

    public void Apply(GameObject target, double time)
    {
        var t = ClipTime.Local(time, Length, Loop);
        foreach (var c in _clips) c.Apply(target, t);
    }
}
