using Kora.Engine.Routines;
using Kora.Engine.Time;

namespace Kora.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle, in order:
/// <c>Awake</c> (once, the first time the object is active in the hierarchy) →
/// <c>OnEnable</c> (each time it becomes enabled and active) →
/// <c>Start</c> (once, at the next frame boundary, before its first <c>Update</c>) →
/// <c>Update</c> (every frame while enabled and active) →
/// <c>OnDisable</c> (each time it stops being enabled and active) →
/// <c>OnDestroy</c> (once, when destroyed, if it was awoken).
/// Enable/disable callbacks run only on a real change of state.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool Live;          // OnEnable has run and OnDisable has not
    internal bool Destroyed;

    public GameObject GameObject { get; internal set; } = null!;
    public World World => GameObject.World;
    public RectTransform RectTransform => GameObject.RectTransform;
    public FrameTime Time => World.Time;

    /// <summary>True while the component runs: enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;
    public bool IsDestroyed => Destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.World.Lifecycle.RefreshComponent(this);
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a routine owned by this component: it stops when the component is disabled or destroyed.</summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => World.Routines.Start(routine, this);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();
    public void StopAllRoutines() => World.Routines.StopAllOwnedBy(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds (owned by this component).</summary>
    public RoutineHandle Invoke(Action action, double delay) => StartRoutine(Wait.Then(delay, action));

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> and then every <paramref name="interval"/> seconds.</summary>
    public RoutineHandle InvokeRepeating(Action action, double delay, double interval) =>
        StartRoutine(Wait.Repeat(delay, interval, action));

    public static void Destroy(GameObject go) => go.World.Destroy(go);
    public void Destroy(Component c) => World.DestroyComponent(c);
}
