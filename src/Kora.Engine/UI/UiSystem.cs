using System.Numerics;
using Kora.Engine.Core;
using Kora.Engine.Input;
using Kora.Engine.Rendering;

namespace Kora.Engine.UI;

/// <summary>
/// The UI of a world: keeps the canvas matched to the window, routes the submitted input, runs layout
/// and draws every root that has a <see cref="Canvas"/>. The host calls <see cref="SetWindowSize"/> and
/// <see cref="Submit"/> before each <see cref="World.Step"/>; synthetic input is submitted the same way.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    private readonly Queue<InputFrame> _input = new();
    private readonly UiRaycaster _raycaster;
    private bool _lastSubmittedDown;

    public UiSystem(World world, int windowWidth = 1920, int windowHeight = 1080)
    {
        World = world;
        _raycaster = new UiRaycaster(this);
        EventSystem = new EventSystem(_raycaster);
        SetWindowSize(windowWidth, windowHeight);
    }

    /// <summary>Creates the system and adds it to <paramref name="world"/>.</summary>
    public static UiSystem Install(World world, int windowWidth = 1920, int windowHeight = 1080)
    {
        var ui = new UiSystem(world, windowWidth, windowHeight);
        world.AddSystem(ui);
        return ui;
    }

    public World World { get; }
    public EventSystem EventSystem { get; }
    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }
    public CanvasMapping Mapping { get; private set; }
    /// <summary>Font of texts that name none.</summary>
    public IFont DefaultFont { get; set; } = ApproximateFont.Instance;
    /// <summary>A white rounded-corner picture used to draw images with a corner radius (see <see cref="RoundedCornerImage"/>).</summary>
    public ITexture? RoundedTexture { get; private set; }
    /// <summary>Corner radius of <see cref="RoundedTexture"/> in its own pixels.</summary>
    public float RoundedTextureRadius { get; private set; }
    /// <summary>The part of the window safe to draw in, window pixels; null: the whole client area.</summary>
    public RectF? SafeAreaPx { get; set; }

    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        Mapping = CanvasMapping.For(WindowWidth, WindowHeight);
        World.CanvasSize = Mapping.CanvasSize;
    }

    public void SetRoundedTexture(ITexture texture, float radiusPx)
    {
        RoundedTexture = texture;
        RoundedTextureRadius = radiusPx;
    }

    /// <summary>The safe area in canvas units (y up).</summary>
    public RectF SafeAreaCanvas
    {
        get
        {
            var px = SafeAreaPx ?? new RectF(0, 0, WindowWidth, WindowHeight);
            var a = Mapping.WindowToCanvas(new Vector2(px.X, px.YMax));
            var b = Mapping.WindowToCanvas(new Vector2(px.XMax, px.Y));
            return RectF.FromMinMax(a, b);
        }
    }

    /// <summary>Queues one input sample; samples are routed in order at the start of the next step.</summary>
    public void Submit(InputFrame frame)
    {
        var copy = new InputFrame { PointerPosition = frame.PointerPosition, PointerDown = frame.PointerDown, WheelDelta = frame.WheelDelta };
        copy.KeysPressed.AddRange(frame.KeysPressed);
        copy.Text.Append(frame.Text);
        _input.Enqueue(copy);
        _lastSubmittedDown = frame.PointerDown;
    }

    public int PendingInput => _input.Count;

    /// <summary>Window pixel of a canvas point.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => Mapping.CanvasToWindow(canvas);
    public Vector2 WindowToCanvas(Vector2 px) => Mapping.WindowToCanvas(px);

    /// <summary>Window pixel at the centre of an object's rectangle (where a synthetic tap lands).</summary>
    public Vector2 WindowPointOf(GameObject go) => Mapping.CanvasToWindow(go.RectTransform.CanvasCenter);

    /// <summary>Queues a press and a release at a window pixel.</summary>
    public void SubmitTap(Vector2 windowPx)
    {
        Submit(new InputFrame { PointerPosition = windowPx, PointerDown = true });
        Submit(new InputFrame { PointerPosition = windowPx, PointerDown = false });
    }

    public void SubmitTap(GameObject go) => SubmitTap(WindowPointOf(go));

    /// <summary>Queues typed text and key presses (they go to the focused field).</summary>
    public void SubmitText(string text, params Key[] keys)
    {
        var f = new InputFrame { PointerPosition = null, PointerDown = _lastSubmittedDown };
        f.Text.Append(text);
        f.KeysPressed.AddRange(keys);
        Submit(f);
    }

    /// <summary>Roots that carry an enabled canvas, in drawing order (back to front).</summary>
    public List<GameObject> CanvasRootsInDrawOrder()
    {
        var list = new List<(GameObject go, int order, int index)>();
        var roots = World.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.ActiveSelf || r.PendingDestroy || r.IsDestroyed) continue;
            var canvas = r.GetComponent<Canvas>();
            if (canvas == null || !canvas.Enabled) continue;
            list.Add((r, canvas.SortingOrder, list.Count));
        }
        list.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
        return list.Select(t => t.go).ToList();
    }

    /// <summary>
    /// What is drawn, back to front: root canvases and nested canvases that override sorting, by
    /// sorting order; ties keep root creation order, a nested layer after its root.
    /// </summary>
    public List<GameObject> DrawLayers()
    {
        var layers = new List<(GameObject go, int order, int index)>();
        foreach (var root in CanvasRootsInDrawOrder())
        {
            layers.Add((root, root.GetComponent<Canvas>()!.SortingOrder, layers.Count));
            CollectNestedLayers(root, layers);
        }
        layers.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
        return layers.Select(t => t.go).ToList();
    }

    private static void CollectNestedLayers(GameObject go, List<(GameObject, int, int)> layers)
    {
        var children = go.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.PendingDestroy) continue;
            if (Canvas.StartsLayer(child)) layers.Add((child, child.GetComponent<Canvas>()!.SortingOrder, layers.Count));
            CollectNestedLayers(child, layers);
        }
    }

    void IWorldSystem.OnInput(World world)
    {
        World.CanvasSize = Mapping.CanvasSize;
        while (_input.Count > 0)
        {
            var frame = _input.Dequeue();
            EventSystem.Process(frame, Mapping.WindowToCanvas, World.Time.Time);
        }
    }

    void IWorldSystem.OnLayout(World world)
    {
        World.CanvasSize = Mapping.CanvasSize;
        foreach (var root in CanvasRootsInDrawOrder())
        {
            root.RectTransform.Stretch();
            LayoutRunner.Run(root);
        }
    }

    void IWorldSystem.OnDraw(World world, IRenderer renderer)
    {
        var ctx = new UiDrawContext(this, renderer, Mapping);
        foreach (var layer in DrawLayers()) UiPainter.DrawLayer(layer, ctx);
    }

    /// <summary>Runs layout now (tests and builders that need positions before the next step).</summary>
    public void ForceLayout() => ((IWorldSystem)this).OnLayout(World);
}
