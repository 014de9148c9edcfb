using System.Numerics;
using Kora.Engine.Rendering;
using Kora.Engine.Routines;
using Kora.Engine.Time;
using Kora.Engine.Tweens;

namespace Kora.Engine.Core;

/// <summary>
/// Systems hook into the frame: input routing before the lifecycle pass, layout after it, drawing last.
/// </summary>
public interface IWorldSystem
{
    void OnInput(World world) { }
    void OnLayout(World world) { }
    void OnDraw(World world, IRenderer renderer) { }
}

/// <summary>
/// The running game: objects, scenes, routines, tweens and the frame loop. One frame is
/// input → posted completions → lifecycle (scene load, Start) → Update → routines → tweens
/// → destroy commits → layout; drawing is a separate call.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> _roots = new();
    private readonly HashSet<GameObject> _rootSet = new();
    private readonly List<IWorldSystem> _systems = new();

    internal Lifecycle Lifecycle { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public MainThreadQueue MainThread { get; } = new();
    public FrameTime Time { get; private set; }
    public double TimeScale { get; set; } = 1.0;

    /// <summary>Size of the canvas in reference units (the canvas scaler keeps it matched to the window).</summary>
    public Vector2 CanvasSize { get; set; } = new(1920, 1080);

    public World()
    {
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
    }

    public IReadOnlyList<GameObject> Roots => _roots;
    public int ComponentCount => Lifecycle.ComponentCount;

    /// <summary>Raised by the host when the application goes to the background (true) or comes back (false).</summary>
    public event Action<bool>? ApplicationPauseChanged;
    public void RaiseApplicationPause(bool paused) => ApplicationPauseChanged?.Invoke(paused);

    public void AddSystem(IWorldSystem system) => _systems.Add(system);
    public T? GetSystem<T>() where T : class => _systems.OfType<T>().FirstOrDefault();

    /// <summary>Creates an object, active, under <paramref name="parent"/> or as a root of the active scene.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent != null) parent.AddChildInternal(go);
        go.SetParentOnCreate(parent);
        if (parent == null) AddRoot(go);
        return go;
    }

    internal void AddRoot(GameObject go)
    {
        if (!_rootSet.Add(go)) return;
        go.SceneName = go.SurvivesSceneLoad ? null : Scenes.ActiveSceneName;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (_rootSet.Remove(go)) _roots.Remove(go);
    }

    internal bool IsRoot(GameObject go) => _rootSet.Contains(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    /// <summary>
    /// Keeps the object (and what is under it) across scene loads. Only whole trees survive, so an object
    /// under a parent is first moved to the root: keeping the parent's screen alive with it would be wrong.
    /// </summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.Parent != null)
        {
            Platform.Log.Warning($"[World] ATENCION: '{go.Path}' is kept across scene loads, so it leaves its parent.");
            go.SetParent(null);
        }
        go.SurvivesSceneLoad = true;
        go.SceneName = null;
    }

    /// <summary>Destroys the object's tree at the end of the current frame.</summary>
    public void Destroy(GameObject go) => Lifecycle.QueueDestroy(go);
    public void DestroyComponent(Component c) => Lifecycle.QueueDestroy(c);

    /// <summary>Finds an object by a path of names from a root ("Canvas/Panel/Button"), active objects only.</summary>
    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var root in _roots)
        {
            if (root.Name != parts[0] || root.PendingDestroy || !root.ActiveSelf) continue;
            if (parts.Length == 1) return root;
            var hit = root.Find(parts[1]);
            if (hit != null && hit.ActiveInHierarchy) return hit;
        }
        return null;
    }

    /// <summary>First object with this name anywhere (roots first, then depth-first).</summary>
    public GameObject? FindByName(string name, bool includeInactive = false)
    {
        foreach (var root in _roots.ToArray())
            foreach (var g in root.SelfAndDescendants(includeInactive))
                if (g.Name == name && !g.PendingDestroy && (includeInactive || g.ActiveInHierarchy)) return g;
        return null;
    }

    /// <summary>Finds by path when the text holds "/", else by name anywhere.</summary>
    public GameObject? Resolve(string pathOrName) =>
        pathOrName.Contains('/') ? Find(pathOrName) : FindByName(pathOrName);

    public IEnumerable<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots.ToArray())
            foreach (var c in root.GetComponentsInChildren<T>(includeInactive)) yield return c;
    }

    /// <summary>Advances one frame of <paramref name="deltaSeconds"/>.</summary>
    public void Step(double deltaSeconds)
    {
        var dt = deltaSeconds * TimeScale;
        Time = new FrameTime(Time.Time + dt, dt, Time.Frame + 1);
        foreach (var s in _systems.ToArray()) s.OnInput(this);
        MainThread.Drain();
        Scenes.ProcessPendingLoad();
        Lifecycle.ProcessStarts();
        Lifecycle.RunUpdates();
        Routines.Tick(dt);
        Tweens.Tick();
        Lifecycle.CommitDestroys();
        foreach (var s in _systems.ToArray()) s.OnLayout(this);
    }

    public void Draw(IRenderer renderer)
    {
        foreach (var s in _systems.ToArray()) s.OnDraw(this, renderer);
    }
}
