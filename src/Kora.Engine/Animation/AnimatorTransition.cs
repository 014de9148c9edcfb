namespace Kora.Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state). It fires when every condition holds: each named
/// trigger is set, each boolean has its value, and with an exit time, the state's clip has run
/// that many passes (1 = to its end). The triggers it used are consumed when it fires.
/// A transition with no condition and no exit time never fires.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<string> _triggers = new();
    private readonly List<(string Name, bool Value)> _bools = new();

    /// <summary>The state it leaves, or <see cref="Animator.AnyState"/>.</summary>
    public string From { get; }
    public string To { get; }
    public double? ExitTime { get; private set; }
    /// <summary>Whether a transition from any state may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public IReadOnlyList<string> Triggers => _triggers;
    public IReadOnlyList<(string Name, bool Value)> Bools => _bools;
    public bool HasConditions => _triggers.Count > 0 || _bools.Count > 0;
    public bool CanFire => HasConditions || ExitTime != null;

    internal AnimatorTransition(string from, string to)
    {
        From = from;
        To = to;
    }

    public AnimatorTransition OnTrigger(string trigger)
    {
        _triggers.Add(trigger);
        return this;
    }

    public AnimatorTransition IfBool(string name, bool value)
    {
        _bools.Add((name, value));
        return this;
    }

    /// <summary>Fires only once the state's clip has run <paramref name="passes"/> passes (1: when it ends).</summary>
    public AnimatorTransition AfterExitTime(double passes = 1)
    {
        if (passes < 0) throw new ArgumentOutOfRangeException(nameof(passes));
        ExitTime = passes;
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    public override string ToString() => $"{From} → {To}";
}
