/*
 * Drives components through Awake, OnEnable, Start, Update, OnDisable and OnDestroy, recording
 * progress in flags on each component. World.Step calls ProcessStarts, RunUpdates and, after
 * routines and tweens have ticked, CommitDestroys. QueueDestroy only records a request for that
 * commit, whereas SceneManager calls DestroyNow directly when a scene is replaced. Callbacks can
 * re-enter this class, so flags are set before the callback runs and loops walk array copies.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Kora.Engine.Platform;

namespace Kora.Engine.Core;

/// <summary>Runs component callbacks in their documented order and commits removals at frame boundaries.</summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _all = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    /// <summary>
    /// Static, so the reflection lookup is done per component type and its answer is shared by
    /// every World.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, bool> HasUpdateCache = new();

    public Lifecycle(World world) => _world = world;

    public int ComponentCount => _all.Count;

    /// <summary>
    /// An override of Update reports a declaring type other than Component, so types that merely
    /// inherit the base method are skipped in RunUpdates.
    /// </summary>
    private static bool HasUpdate(Type t) => HasUpdateCache.GetOrAdd(t, type =>
        type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component));

    public void ComponentAdded(Component c)
    {
        _all.Add(c);
        // Under an inactive object even Awake waits, until RefreshSubtree sees the object become
        // active.
        if (c.GameObject.ActiveInHierarchy) Activate(c);
    }

    public void RefreshComponent(Component c)
    {
        if (c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.Live) Activate(c);
        else if (!c.Enabled && c.Live) Deactivate(c);
    }

    /// <summary>
    /// Compares each object's earlier active state, held in before, with its present one and acts
    /// only on a change. An object missing from before counts as previously inactive, so if it is
    /// active now its components are activated.
    /// </summary>
    public void RefreshSubtree(GameObject root, Dictionary<GameObject, bool> before)
    {
        foreach (var g in root.SelfAndDescendants())
        {
            var was = before.TryGetValue(g, out var b) && b;
            var now = g.ActiveInHierarchy;
            if (was == now) continue;
            if (now)
            {
                foreach (var c in g.Components.ToArray()) if (!c.Destroyed) Activate(c);
            }
            else
            {
                // Stops routines owned by the object itself; Deactivate stops those owned by each
                // component.
                _world.Routines.StopAllOwnedBy(g);
                foreach (var c in g.Components.ToArray()) if (c.Live) Deactivate(c);
            }
        }
    }

    private void Activate(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", c.CallAwake);
            // Awake may have destroyed the component or deactivated its object, in which case
            // OnEnable must not follow.
            if (c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        // Awake has run even for a disabled component; Live may already be true if Awake itself
        // triggered activation.
        if (!c.Enabled || c.Live) return;
        c.Live = true;
        Guard(c, "OnEnable", c.CallOnEnable);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        c.Live = false;
        _world.Routines.StopAllOwnedBy(c);
        Guard(c, "OnDisable", c.CallOnDisable);
    }

    /// <summary>Runs Start for every component that became live since the last boundary.</summary>
    public void ProcessStarts()
    {
        // A Start may bring new components to life, and further passes start them in the same
        // frame. After 64 passes the rest stay queued for the next call, so an endless chain
        // cannot hang the frame.
        for (var guard = 0; _startQueue.Count > 0 && guard < 64; guard++)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                // Cleared before the checks below, otherwise a component skipped while disabled
                // could never be queued again.
                c.StartQueued = false;
                if (c.Destroyed || c.Started) continue;
                if (!c.Live) continue; // queued again when it is enabled
                c.Started = true;
                Guard(c, "Start", c.CallStart);
            }
        }
    }

    public void RunUpdates()
    {
        foreach (var c in _all.ToArray())
        {
            // Flags are read at each turn because an earlier Update may have disabled this
            // component. One activated during this pass has not started, so it waits for the next
            // frame.
            if (!c.Live || !c.Started || c.Destroyed) continue;
            if (!HasUpdate(c.GetType())) continue;
            Guard(c, "Update", c.CallUpdate);
        }
    }

    public void QueueDestroy(GameObject go)
    {
        if (go.PendingDestroy || go.IsDestroyed) return;
        // Marking the whole subtree makes a later request for a descendant return early, as its
        // ancestor's removal covers it.
        foreach (var g in go.SelfAndDescendants()) g.PendingDestroy = true;
        _destroyQueue.Add(go);
    }

    public void QueueDestroy(Component c)
    {
        if (!c.Destroyed && !_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c);
    }

    public void CommitDestroys()
    {
        // OnDisable and OnDestroy may queue more removals, so this repeats until both queues are
        // empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var objects = _destroyQueue.ToArray(); _destroyQueue.Clear();
            foreach (var go in objects) DestroyNow(go);
            var comps = _componentDestroyQueue.ToArray(); _componentDestroyQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
        }
    }

    /// <summary>Disables then destroys every component of the subtree (pre-order), and detaches it.</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var nodes = go.SelfAndDescendants().ToArray();
        foreach (var g in nodes)
        {
            g.PendingDestroy = true;
            _world.Routines.StopAllOwnedBy(g);
            foreach (var c in g.Components.ToArray()) if (c.Live) Deactivate(c);
        }
        // A second pass, so that live components across the collected nodes get OnDisable before
        // the first OnDestroy runs.
        foreach (var g in nodes)
        {
            foreach (var c in g.Components.ToArray()) FinishComponent(c);
            _world.Tweens.CancelAll(g);
        }
        if (go.Parent != null) { go.Parent.RemoveChildInternal(go); go.DetachFromParentInternal(); }
        else _world.RemoveRoot(go);
        foreach (var g in nodes) g.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c.Live) Deactivate(c);
        FinishComponent(c);
        c.GameObject.RemoveComponentInternal(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.Destroyed) return;
        // Set before OnDestroy so that a nested call returns at the check above.
        c.Destroyed = true;
        _world.Routines.StopAllOwnedBy(c);
        // A component that never had Awake gets no OnDestroy either.
        if (c.Awoken) Guard(c, "OnDestroy", c.CallOnDestroy);
        _all.Remove(c);
    }

    /// <summary>An exception in one component's callback is logged and does not stop the frame.</summary>
    private static void Guard(Component c, string phase, Action a)
    {
        try { a(); }
        catch (Exception e)
        {
            Log.Error($"[{c.GetType().Name}] ERROR: exception in {phase} of '{c.GameObject.Path}': {e}");
        }
    }
}
