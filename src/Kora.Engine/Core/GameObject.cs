/*
 * Keeps one node's place in the tree, its own active flag and its components. Each change that can
 * alter whether the subtree is active follows the same order: take a snapshot of the old states,
 * change the flag or the links, then hand the snapshot to World.Lifecycle, which needs it to tell
 * real changes from unchanged objects. Parent and the parent's child list describe the same link
 * from both ends and must change together; a node without a parent is listed by the World instead.
 */
using Kora.Engine.Routines;

namespace Kora.Engine.Core;

/// <summary>A named node of the scene tree with a rect transform and components.</summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public World World { get; }
    public string Name { get; set; }
    public RectTransform RectTransform { get; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Find and FindDeep already skip an object with this flag, while SelfAndDescendants still
    /// yields it.
    /// </summary>
    internal bool PendingDestroy;

    /// <summary>Set for objects kept across scene loads (only meaningful on root objects).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>The scene the root of this object was created in, or null for survivors.</summary>
    public string? SceneName { get; internal set; }

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
        RectTransform = new RectTransform(this);
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Needs the active flag on this object and on every ancestor, and a topmost object that the
    /// World lists as a root. A detached subtree therefore counts as inactive even when its flags
    /// are all true.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var g = this; g != null; g = g.Parent)
                if (!g._activeSelf) return false;
            return !IsDestroyed && World.IsRoot(Root);
        }
    }

    public GameObject Root { get { var g = this; while (g.Parent != null) g = g.Parent; return g; } }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        // Must come before the flag changes, because ActiveInHierarchy is computed on demand and
        // the old values would be lost.
        var before = Snapshot();
        _activeSelf = active;
        World.Lifecycle.RefreshSubtree(this, before);
    }

    /// <summary>
    /// Includes inactive descendants, since those may be the ones about to become active.
    /// </summary>
    private Dictionary<GameObject, bool> Snapshot()
    {
        var d = new Dictionary<GameObject, bool>();
        foreach (var g in SelfAndDescendants()) d[g] = g.ActiveInHierarchy;
        return d;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("Component already attached.");
        component.GameObject = this;
        _components.Add(component);
        // Comes last so that the component already has its GameObject, and through it its World,
        // and can be found by GetComponent.
        World.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    /// <summary>
    /// The first match in order of attachment wins. T may be an interface, and destroyed components
    /// still in the list are passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.Destroyed).OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>
    /// Evaluated lazily, so copy the result before adding or removing components on the objects
    /// being visited.
    /// </summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var g in SelfAndDescendants(includeInactive))
            foreach (var c in g.GetComponents<T>()) yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var g = this; g != null; g = g.Parent)
        {
            var c = g.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Pre-order walk of this object and its descendants.</summary>
    public IEnumerable<GameObject> SelfAndDescendants(bool includeInactive = true)
    {
        // An inactive object hides its whole branch. Ancestors of the starting object are not
        // checked.
        if (!includeInactive && !_activeSelf) yield break;
        yield return this;
        // Iterates over a copy, so a caller may reparent or reorder children during the walk.
        foreach (var child in _children.ToArray())
            foreach (var g in child.SelfAndDescendants(includeInactive)) yield return g;
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: makes it a root of the current scene).</summary>
    public void SetParent(GameObject? parent, int siblingIndex = -1)
    {
        // The same parent with an index of 0 or more continues, which reorders the object among
        // its siblings.
        if (parent == Parent && siblingIndex < 0) return;
        // Runs before anything is changed, so a refused move leaves the tree intact.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("Cannot parent an object under itself.");
        var before = Snapshot();
        if (Parent != null) Parent._children.Remove(this);
        else World.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            // The index counts after this object has been removed: moving A to 2 in A, B, C gives
            // B, C, A. Negative or too large indexes append.
            if (siblingIndex < 0 || siblingIndex > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(siblingIndex, this);
        }
        else World.AddRoot(this);
        // Runs once both ends of the link are in place, so the new active states are read from the
        // finished tree.
        World.Lifecycle.RefreshSubtree(this, before);
        RectTransform.MarkDirty();
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? World.RootIndex(this);

    public void SetSiblingIndex(int index)
    {
        // The order of roots belongs to the World and is not changed here.
        if (Parent == null) return;
        Parent._children.Remove(this);
        // Clamped after the removal, which lets SetAsLastSibling pass int.MaxValue.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name, or by a path of names joined with "/".</summary>
    public GameObject? Find(string path)
    {
        // Empty parts are dropped: "a//b" equals "a/b", and an empty path returns this object.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var cur = this;
        foreach (var part in parts)
        {
            // Takes the first child with the name and does not go back to a later namesake if the
            // rest of the path fails there.
            cur = cur._children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed && !c.PendingDestroy);
            if (cur == null) return null;
        }
        return cur;
    }

    /// <summary>Finds the first descendant (any depth) with this name.</summary>
    public GameObject? FindDeep(string name, bool includeInactive = true) =>
        SelfAndDescendants(includeInactive).Skip(1).FirstOrDefault(g => g.Name == name && !g.PendingDestroy);

    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => World.Routines.Start(routine, this);

    /// <summary>
    /// This method and the next three each change one end of the parent link, without checks or
    /// lifecycle refresh; the caller must keep both ends matching.
    /// </summary>
    internal void AddChildInternal(GameObject child) => _children.Add(child);
    internal void SetParentOnCreate(GameObject? parent) => Parent = parent;
    internal void RemoveChildInternal(GameObject child) => _children.Remove(child);
    internal void DetachFromParentInternal() { Parent = null; }

    public override string ToString() => Path;

    /// <summary>
    /// Built from the current names at each call. Siblings may share a name, so a path does not
    /// identify one object.
    /// </summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;
}
