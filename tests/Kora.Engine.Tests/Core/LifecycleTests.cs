/*
 * Pins the order in which World runs component callbacks, commits destruction, swaps scenes and
 * places rectangles. Probe components write each callback into a shared list, and the tests
 * compare that list after each World.Step. Waking and enabling happen inside the call that causes
 * them, while Start, Update and destruction belong to Step, so most tests act, step, then assert.
 * The later tests cover lookup by path, templates, anchor arithmetic and objects that outlive a
 * scene load.
 */
using Kora.Engine.Core;

namespace Kora.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Writes each callback to a list that several probes can share, so the order across objects
    /// can be compared as well as the order within one.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Calls;
        /// <summary>
        /// Set in the object initializer, before AddComponent runs Awake, so even the first entry
        /// carries the prefix.
        /// </summary>
        public string Tag = "";
        public Probe() : this(new List<string>()) { }
        public Probe(List<string> calls) => Calls = calls;
        protected override void Awake() => Calls.Add(Tag + "Awake");
        protected override void OnEnable() => Calls.Add(Tag + "OnEnable");
        protected override void Start() => Calls.Add(Tag + "Start");
        protected override void Update() => Calls.Add(Tag + "Update");
        protected override void OnDisable() => Calls.Add(Tag + "OnDisable");
        protected override void OnDestroy() => Calls.Add(Tag + "OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_order_and_start_waits_for_the_frame_boundary()
    {
        var world = new World();
        var calls = new List<string>();
        var go = world.CreateObject("A");
        // The object is active, so Awake and OnEnable run inside AddComponent, before any step.
        go.AddComponent(new Probe(calls));
        Assert.Equal(new[] { "Awake", "OnEnable" }, calls);

        // The first step runs Start and then Update in the same frame.
        world.Step(0.1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, calls);

        // Destroy is a request: the next step still gives the object one more Update, then runs
        // OnDisable and OnDestroy.
        world.Destroy(go);
        Assert.False(go.IsDestroyed); // committed at the end of the frame
        world.Step(0.1);
        Assert.True(go.IsDestroyed);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnDestroy" }, calls);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_enable_callbacks_fire_only_on_change()
    {
        var world = new World();
        var calls = new List<string>();
        var parent = world.CreateObject("P");
        // Switched off before the child exists, so the child starts inactive through its parent
        // and its probe does not wake when added.
        parent.SetActive(false);
        var child = world.CreateObject("C", parent);
        var probe = child.AddComponent(new Probe(calls));
        Assert.Empty(calls);

        parent.SetActive(true);
        // The repeat changes nothing, so it must not add a second OnEnable.
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, calls);

        probe.Enabled = false;
        probe.Enabled = false;
        child.SetActive(false); // already not running: nothing new
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, calls);

        // The probe itself is still disabled here, so activating the object logs nothing; the
        // single new OnEnable comes from the next line.
        child.SetActive(true);
        probe.Enabled = true;
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable" }, calls);
        world.Step(0.1);
        // Four entries came before, so index 4 is the first one this step adds: Start was still
        // pending although the probe had been enabled, disabled and enabled again.
        Assert.Equal("Start", calls[4]);
    }

    [Fact]
    public void Destroying_a_parent_disables_the_subtree_before_destroying_it()
    {
        var world = new World();
        var calls = new List<string>();
        var parent = world.CreateObject("P");
        var child = world.CreateObject("C", parent);
        parent.AddComponent(new Probe(calls) { Tag = "p." });
        child.AddComponent(new Probe(calls) { Tag = "c." });
        world.Step(0.1);
        // Drops the start-up entries, so the list holds just the frame in which the destruction is
        // committed.
        calls.Clear();
        world.Destroy(parent);
        world.Step(0.1);
        // The whole subtree is disabled, parent first, before the first OnDestroy. An OnDisable
        // handler can therefore still reach other objects of the subtree that have not been
        // destroyed.
        Assert.Equal(new[] { "p.Update", "c.Update", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, calls);
        Assert.Empty(world.Roots);
    }

    [Fact]
    public void Object_created_during_update_is_started_at_the_next_boundary()
    {
        var world = new World();
        var calls = new List<string>();
        var spawner = world.CreateObject("S").AddComponent(new Spawner(calls));
        // The spawner updates in this step and creates "N" from inside Update, so N wakes at once
        // but gets neither Start nor Update until the next step.
        world.Step(0.1);
        Assert.Equal(new[] { "n.Awake", "n.OnEnable" }, calls);
        world.Step(0.1);
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.Start", "n.Update" }, calls);
        Assert.NotNull(spawner);
    }

    /// <summary>
    /// Creates one tagged probe from inside its first Update, which puts the creation in the middle
    /// of a frame.
    /// </summary>
    private sealed class Spawner : Component
    {
        private readonly List<string> _calls;
        private bool _done;
        public Spawner(List<string> calls) => _calls = calls;
        protected override void Update()
        {
            if (_done) return;
            // Without this flag the second step would spawn another object and add its callbacks
            // to the list.
            _done = true;
            World.CreateObject("N").AddComponent(new Probe(_calls) { Tag = "n." });
        }
    }

    [Fact]
    public void Scene_load_replaces_objects_but_keeps_survivors()
    {
        var world = new World();
        var built = new List<string>();
        world.Scenes.Register("One", w => { w.CreateObject("a"); built.Add("One"); });
        world.Scenes.Register("Two", w => { w.CreateObject("b"); built.Add("Two"); });
        var loaded = new List<string>();
        world.Scenes.SceneLoaded += loaded.Add;

        Assert.True(world.Scenes.Load("One"));
        world.Step(0.1);
        // Created after "One" has loaded, beside "a". Marking it is the difference between the
        // two, so "a" goes with the scene and the keeper stays.
        var keeper = world.CreateObject("keeper");
        world.DontDestroyOnLoad(keeper);
        world.Scenes.Load("Two");
        world.Step(0.1);

        Assert.Equal(new[] { "One", "Two" }, loaded);
        Assert.Null(world.FindByName("a"));
        Assert.NotNull(world.FindByName("b"));
        // Same instance, not a rebuilt object with the same name.
        Assert.Same(keeper, world.FindByName("keeper"));
        Assert.Equal("Two", world.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Unknown_scene_is_refused_and_the_current_scene_stays()
    {
        var world = new World();
        world.Scenes.Register("One", w => w.CreateObject("a"));
        world.Scenes.Load("One");
        world.Step(0.1);
        // An unregistered name is answered with false rather than an exception, and the step after
        // it must not tear down the running scene.
        Assert.False(world.Scenes.Load("Nope"));
        world.Step(0.1);
        Assert.Equal("One", world.Scenes.ActiveSceneName);
        Assert.NotNull(world.FindByName("a"));
    }

    [Fact]
    public void Find_by_path_and_templates_instantiate_into_a_parent()
    {
        var world = new World();
        var root = world.CreateObject("Canvas");
        // The builder receives the parent to build under and returns the root of the new copy,
        // which Instantiate hands back.
        var row = new Template("Row", parent => { var r = world.CreateObject("Row", parent); world.CreateObject("Label", r); return r; });
        var first = row.Instantiate(root);
        row.Instantiate(root);
        Assert.Equal(2, root.Children.Count);
        // Both rows have a label at this path; Find returns the one in the row created first.
        Assert.Same(first.Children[0], world.Find("Canvas/Row/Label"));
        Assert.Equal("Canvas/Row/Label", first.Children[0].Path);
    }
}

public class RectTransformTests
{
    [Fact]
    public void Anchors_pivot_and_scale_place_the_rect_and_a_zero_scale_covers_nothing()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        parent.RectTransform.AnchorMin = System.Numerics.Vector2.Zero;
        parent.RectTransform.AnchorMax = System.Numerics.Vector2.One;
        parent.RectTransform.SizeDelta = System.Numerics.Vector2.Zero; // the whole 1920×1080 canvas
        var child = world.CreateObject("c", parent);
        // With both anchors on the bottom right corner (1920, 0) and the pivot on the rect's own
        // bottom right, the offset (-20, 30) puts that corner at (1900, 30). The rect then spans x
        // 1700 to 1900 and y 30 to 130, with its centre at (1800, 80), and x = 1910 lies just past
        // the right edge.
        child.RectTransform.AnchorMin = child.RectTransform.AnchorMax = new System.Numerics.Vector2(1, 0);
        child.RectTransform.Pivot = new System.Numerics.Vector2(1, 0);
        child.RectTransform.SizeDelta = new System.Numerics.Vector2(200, 100);
        child.RectTransform.AnchoredPosition = new System.Numerics.Vector2(-20, 30);
        Assert.True(child.RectTransform.ContainsCanvasPoint(new(1800, 80)));
        Assert.False(child.RectTransform.ContainsCanvasPoint(new(1910, 80)));
        Assert.Equal(new System.Numerics.Vector2(1800, 80), child.RectTransform.CanvasCenter);

        // A zero scale collapses the rect to a point and cannot be inverted to map a canvas point
        // back into it, so the origin and the former centre must both miss.
        child.RectTransform.LocalScale = System.Numerics.Vector3.Zero;
        Assert.False(child.RectTransform.ContainsCanvasPoint(new(0, 0)));
        Assert.False(child.RectTransform.ContainsCanvasPoint(new(1800, 80)));
    }
}

public class SurvivorTests
{
    [Fact]
    public void Keeping_a_child_across_a_load_moves_it_out_and_leaves_its_old_screen_behind()
    {
        var world = new World();
        world.Scenes.Register("A", w => { var canvas = w.CreateObject("ACanvas"); w.CreateObject("carrier", canvas); });
        // Builds nothing, so whatever is found after loading "B" was carried over from "A".
        world.Scenes.Register("B", _ => { });
        world.Scenes.Load("A");
        world.Step(0.1);
        var carrier = world.FindByName("carrier")!;
        world.DontDestroyOnLoad(carrier);
        world.Scenes.Load("B");
        world.Step(0.1);
        Assert.Null(world.FindByName("ACanvas"));
        Assert.Same(carrier, world.FindByName("carrier"));
        // The carrier has become a root. Had it stayed under ACanvas, it would have gone with its
        // parent or kept the old screen alive.
        Assert.Null(carrier.Parent);
    }
}
