using Kora.Engine.Platform;

namespace Kora.Engine.Core;

/// <summary>Builds the objects of one scene. Scene builders hold layout, templates and wiring.</summary>
public delegate void SceneBuilder(World world);

/// <summary>Loads scenes by name. A load replaces every loaded object except those marked to survive.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(World world) => _world = world;

    public string ActiveSceneName { get; private set; } = "";
    public bool IsLoadPending => _pending != null;

    /// <summary>
    /// Set by whatever covers scene changes (a fade): true while a change is being shown, so drivers
    /// wait until the new scene is really on screen and can be touched.
    /// </summary>
    public Func<bool>? IsTransitioning { get; set; }

    /// <summary>The scene has loaded and nothing covers it any more.</summary>
    public bool IsSettled => _pending == null && !(IsTransitioning?.Invoke() ?? false);
    public IReadOnlyCollection<string> RegisteredScenes => _builders.Keys;

    /// <summary>Raised with the scene's name after it has been built (the first scene included).</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, SceneBuilder builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; it is loaded at the next frame boundary. Unknown names are refused.</summary>
    public bool Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"[SceneManager] ERROR: no existe la escena: {name}");
            return false;
        }
        _pending = name;
        return true;
    }

    internal void ProcessPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        foreach (var root in _world.Roots.ToArray())
            if (!root.SurvivesSceneLoad) _world.Lifecycle.DestroyNow(root);
        ActiveSceneName = name;
        try { _builders[name](_world); }
        catch (Exception e) { Log.Error($"[SceneManager] ERROR: building scene {name} failed: {e}"); }
        SceneLoaded?.Invoke(name);
    }
}
