/*
 * Gives UI tests a world with one canvas, simulated input and a renderer that records what is
 * drawn. Input helpers build on Pointer and Type, which submit one InputFrame and then step the
 * world once, so each such call lasts exactly one frame. Positions are given in canvas units and
 * converted to window pixels on the way in, while Draw returns results in the renderer's
 * coordinates. PointerLog can be added to an object to list the pointer events it receives.
 */
using System.Numerics;
using Kora.Engine.Core;
using Kora.Engine.Input;
using Kora.Engine.Rendering;
using Kora.Engine.UI;

namespace Kora.Engine.Tests.Support;

/// <summary>A world with UI on a 1920×1080 window (one canvas unit = one pixel), driven by submitted input.</summary>
internal sealed class UiFixture
{
    public const double Dt = 1 / 60.0;
    public World World { get; } = new();
    public UiSystem Ui { get; }
    public RecordingRenderer Renderer { get; }
    public GameObject Canvas { get; }

    public UiFixture(int width = 1920, int height = 1080)
    {
        Ui = UiSystem.Install(World, width, height);
        Renderer = new RecordingRenderer(width, height);
        // The Ui property hides the static class of the same name here, so the class needs its
        // full name.
        Canvas = Kora.Engine.UI.Ui.Canvas(World, "Canvas").GameObject;
    }

    public GameObject Create(string name, GameObject? parent = null) => World.CreateObject(name, parent ?? Canvas);

    /// <summary>An object of the given canvas rectangle (x, y of its bottom-left corner) under the canvas root.</summary>
    public GameObject Box(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var go = Create(name, parent);
        var rt = go.RectTransform;
        // With anchors and pivot at zero, AnchoredPosition is the offset between the bottom-left
        // corners of the parent and the object. A given parent thus moves the origin of x and y.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return go;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>
    /// Canvas y points up and window y down, so at full size (0, 0) becomes (0, 1080).
    /// </summary>
    public Vector2 Px(Vector2 canvas) => Ui.CanvasToWindow(canvas);

    public void Pointer(Vector2 canvas, bool down, float wheel = 0)
    {
        Ui.Submit(new InputFrame { PointerPosition = Px(canvas), PointerDown = down, WheelDelta = wheel });
        Step();
    }

    public void Press(float x, float y) => Pointer(new Vector2(x, y), true);
    /// <summary>
    /// Same frame as Press: a pointer that was already down in the frame before makes it a move.
    /// </summary>
    public void MoveTo(float x, float y) => Pointer(new Vector2(x, y), true);
    public void Release(float x, float y) => Pointer(new Vector2(x, y), false);
    public void Tap(float x, float y) { Press(x, y); Release(x, y); }
    public void Tap(GameObject go) { var c = go.RectTransform.CanvasCenter; Tap(c.X, c.Y); }

    /// <summary>Press, move in steps to the end point, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Pointer(from, true);
        // Starts at 1 because the press already covers the start point, and the last step lands
        // exactly on the end. A drag therefore takes steps + 2 frames.
        for (var i = 1; i <= steps; i++) Pointer(Vector2.Lerp(from, to, i / (float)steps), true);
        Pointer(to, false);
    }

    public void Type(string text, params Key[] keys)
    {
        var f = new InputFrame { PointerPosition = null };
        f.Text.Append(text);
        f.KeysPressed.AddRange(keys);
        Ui.Submit(f);
        Step();
    }

    public void Keys(params Key[] keys) => Type("", keys);

    /// <summary>
    /// The same renderer is cleared and returned each time, so copy any results that must outlive
    /// the next Draw.
    /// </summary>
    public RecordingRenderer Draw()
    {
        Renderer.Clear();
        World.Draw(Renderer);
        return Renderer;
    }
}

/// <summary>A texture of a given size for drawing tests.</summary>
internal sealed record FakeTexture(int Width, int Height) : ITexture;

/// <summary>Records the pointer events an object receives.</summary>
internal sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Events { get; } = new();
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
}
