using Kora.Engine.Core;
using Kora.Engine.Platform;

namespace Kora.Engine.Animation;

/// <summary>
/// A small animation state machine. Each state plays a clip; transitions between states wait for
/// named triggers (consumed when a transition uses them), boolean parameters and, optionally, the
/// end of the state's clip. Everything runs on game time: a state's clip is shown at
/// (now − time the state was entered), and a state reached by exit time is entered at the exact
/// moment the previous clip ended, so a jump of the clock lands on the right frame.
/// Parameters are the names used by transitions plus any declared; setting an unknown one is
/// logged and ignored. When re-enabled the animator starts again from its default state with no
/// trigger set (booleans keep their values), unless <see cref="KeepStateOnDisable"/>.
/// Transitions are instant (no cross-fade).
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Source of transitions that may leave whatever state is current.</summary>
    public const string AnyState = "*";
    private const double Epsilon = 1e-9;
    private const int MaxTransitionsPerFrame = 16;

    private readonly Dictionary<string, AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly HashSet<string> _setTriggers = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly HashSet<string> _declaredTriggers = new();
    private readonly HashSet<string> _warned = new();
    private AnimatorState? _current;
    private double _enteredAt;
    private string? _defaultState;
    private double _enabledAt;

    /// <summary>The state entered when the animator starts; the first state added unless set.</summary>
    public string? DefaultState
    {
        get => _defaultState;
        set
        {
            if (value != null && !_states.ContainsKey(value)) throw new ArgumentException($"no state '{value}'", nameof(value));
            _defaultState = value;
        }
    }

    public bool KeepStateOnDisable { get; set; }

    /// <summary>Raised with the state's name each time a state is entered (also by <see cref="Play"/>).</summary>
    public event Action<string>? StateEntered;

    public IReadOnlyCollection<AnimatorState> States => _states.Values;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    public AnimatorState? CurrentState => _current;
    public string CurrentStateName => _current?.Name ?? "";

    /// <summary>Game time at which the current state was entered.</summary>
    public double StateEnteredAt => _enteredAt;

    /// <summary>Seconds of clip time played in the current state.</summary>
    public double StateTime => _current == null ? 0 : Math.Max(0, World.Time.Time - _enteredAt) * Math.Max(0, _current.Speed);

    /// <summary>Passes of the current clip played so far (1 = its end; grows past 1 for loops).</summary>
    public double NormalizedTime
    {
        get
        {
            var pass = _current?.PassSeconds ?? 0;
            if (pass <= 0) return 1;
            return double.IsPositiveInfinity(pass) ? 0 : Math.Max(0, World.Time.Time - _enteredAt) / pass;
        }
    }

    public bool IsInState(string name) => _current?.Name == name;

    public AnimatorState AddState(string name, IAnimationClip? clip = null)
    {
        if (string.IsNullOrEmpty(name) || name == AnyState) throw new ArgumentException($"bad state name '{name}'", nameof(name));
        if (_states.ContainsKey(name)) throw new ArgumentException($"state '{name}' already exists", nameof(name));
        var state = new AnimatorState(name, clip);
        _states.Add(name, state);
        _defaultState ??= name;
        return state;
    }

    /// <summary>Adds a transition; <paramref name="from"/> may be <see cref="AnyState"/>. Both states must exist.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        if (from != AnyState && !_states.ContainsKey(from)) throw new ArgumentException($"no state '{from}'", nameof(from));
        if (!_states.ContainsKey(to)) throw new ArgumentException($"no state '{to}'", nameof(to));
        var t = new AnimatorTransition(from, to);
        _transitions.Add(t);
        return t;
    }

    public void DeclareTrigger(string name) => _declaredTriggers.Add(name);
    public void DeclareBool(string name, bool value = false) => _bools.TryAdd(name, value);

    public void SetTrigger(string name)
    {
        if (!IsTrigger(name)) { WarnUnknown(name, "disparador"); return; }
        _setTriggers.Add(name);
    }

    public void ResetTrigger(string name) => _setTriggers.Remove(name);
    public bool IsTriggerSet(string name) => _setTriggers.Contains(name);

    public void SetBool(string name, bool value)
    {
        if (!IsBool(name)) { WarnUnknown(name, "parámetro booleano"); return; }
        _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Enters the state now, whatever the transitions say.</summary>
    public void Play(string stateName)
    {
        if (!_states.TryGetValue(stateName, out var state))
        {
            Log.Error($"[Animator] ERROR: '{GameObject.Path}' no tiene el estado '{stateName}'.");
            return;
        }
        Enter(state, World.Time.Time);
        Apply(World.Time.Time);
    }

    protected override void OnEnable()
    {
        _setTriggers.Clear();
        _enabledAt = World.Time.Time;
        if (!KeepStateOnDisable || _current == null) EnterDefault(_enabledAt);
        AnimationSystem.Of(World).Register(this);
    }

    protected override void OnDisable()
    {
        World.GetSystem<AnimationSystem>()?.Unregister(this);
    }

    protected override void OnDestroy()
    {
        World.GetSystem<AnimationSystem>()?.Unregister(this);
    }

    private void EnterDefault(double at)
    {
        if (_defaultState == null) { _current = null; return; }
        Enter(_states[_defaultState], at);
        Apply(World.Time.Time);
    }

    /// <summary>Takes the transitions that hold at <paramref name="now"/> and shows the current clip.</summary>
    internal void Evaluate(double now)
    {
        if (_current == null)
        {
            // States were added after the animator was enabled: it started then.
            if (_defaultState == null) return;
            EnterDefault(_enabledAt);
        }
        var taken = 0;
        while (Next(now, out var transition, out var at))
        {
            foreach (var trigger in transition.Triggers) _setTriggers.Remove(trigger);
            Enter(_states[transition.To], at);
            if (++taken < MaxTransitionsPerFrame) continue;
            if (_warned.Add("loop"))
                Log.Error($"[Animator] ERROR: '{GameObject.Path}' encadena más de {MaxTransitionsPerFrame} transiciones en un fotograma.");
            break;
        }
        Apply(now);
    }

    private bool Next(double now, out AnimatorTransition transition, out double at)
    {
        foreach (var t in _transitions)
        {
            if (t.From != AnyState) continue;
            if (t.To == _current!.Name && !t.CanTransitionToSelf) continue;
            if (Holds(t, now, out at)) { transition = t; return true; }
        }
        foreach (var t in _transitions)
        {
            if (t.From != _current!.Name) continue;
            if (Holds(t, now, out at)) { transition = t; return true; }
        }
        transition = null!;
        at = now;
        return false;
    }

    private bool Holds(AnimatorTransition t, double now, out double at)
    {
        at = now;
        if (!t.CanFire) return false;
        foreach (var trigger in t.Triggers) if (!_setTriggers.Contains(trigger)) return false;
        foreach (var (name, value) in t.Bools) if (GetBool(name) != value) return false;
        if (t.ExitTime is { } passes)
        {
            var exitAt = _enteredAt + passes * _current!.PassSeconds;
            if (now + Epsilon < exitAt) return false;
            // Conditions may have come true at any point; only a pure exit-time change knows its moment.
            if (!t.HasConditions) at = exitAt;
        }
        return true;
    }

    private void Enter(AnimatorState state, double at)
    {
        _current = state;
        _enteredAt = at;
        StateEntered?.Invoke(state.Name);
    }

    private void Apply(double now)
    {
        if (_current?.Clip is not { } clip) return;
        clip.Apply(GameObject, Math.Max(0, now - _enteredAt) * Math.Max(0, _current.Speed));
    }

    private bool IsTrigger(string name) =>
        _declaredTriggers.Contains(name) || _transitions.Any(t => t.Triggers.Contains(name));

    private bool IsBool(string name) =>
        _bools.ContainsKey(name) || _transitions.Any(t => t.Bools.Any(b => b.Name == name));

    private void WarnUnknown(string name, string kind)
    {
        if (_warned.Add(kind + ":" + name))
            Log.Warning($"[Animator] ATENCION: '{GameObject.Path}' no tiene el {kind} '{name}'.");
    }
}
