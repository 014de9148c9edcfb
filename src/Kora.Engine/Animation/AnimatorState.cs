namespace Kora.Engine.Animation;

/// <summary>A state of an <see cref="Animator"/>: a name and the clip it plays (none: it holds still).</summary>
public sealed class AnimatorState
{
    public string Name { get; }
    public IAnimationClip? Clip { get; }
    /// <summary>Multiplies the clip's time in this state.</summary>
    public double Speed { get; set; } = 1;

    internal AnimatorState(string name, IAnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    /// <summary>Seconds of game time one pass of the clip takes in this state (a stopped clip never ends).</summary>
    public double PassSeconds
    {
        get
        {
            if (Clip == null || Clip.Length <= 0) return 0;
            return Speed <= 0 ? double.PositiveInfinity : Clip.Length / Speed;
        }
    }

    public override string ToString() => Name;
}
