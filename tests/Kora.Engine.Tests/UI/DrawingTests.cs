/*
 * Checks what reaches the renderer: drawing order, fading, clipping, sizes, tints and particles.
 * Tests build a scene on a UiFixture, call Draw and examine the recorded quads in the order they
 * were drawn. Several use Tag to give each panel a colour that identifies it, so an expected order
 * can be written as a list of numbers. Recorded rectangles have y pointing down from the top of
 * the window, unlike the canvas coordinates used to place objects.
 */
using System.Numerics;
using Kora.Engine.Rendering;
using Kora.Engine.Tests.Support;
using Kora.Engine.UI;

namespace Kora.Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Stores the number as tenths of red, so 7 becomes 0.7. TagOf multiplies by ten and rounds,
    /// because truncating could lose one to floating-point error.
    /// </summary>
    private static Color Tag(int n) => new(n / 10f, 0, 0, 1);
    private static int TagOf(Color c) => (int)MathF.Round(c.R * 10);

    [Fact]
    public void Canvases_draw_by_sorting_order_and_trees_in_painters_order()
    {
        var f = new UiFixture();
        var popup = Ui.Canvas(f.World, "Popup", 5).GameObject;
        Ui.Panel(popup, "P", Tag(5));
        var a = Ui.Panel(f.Canvas, "A", Tag(1)).GameObject;
        Ui.Panel(a, "A1", Tag(2));
        Ui.Panel(f.Canvas, "B", Tag(3));
        var background = Ui.Canvas(f.World, "Background", -1).GameObject;
        Ui.Panel(background, "Bg", Tag(0));
        var hidden = Ui.Panel(f.Canvas, "Hidden", Tag(9));
        hidden.GameObject.SetActive(false);
        var stray = f.World.CreateObject("NoCanvas");
        stray.AddComponent<Image>().Color = Tag(8);

        // Background has order −1 and comes first, then the main canvas with A, its child A1 and
        // B, then Popup. The inactive panel (9) and the image outside any canvas (8) must leave no
        // quad.
        Assert.Equal(new[] { 0, 1, 2, 3, 5 }, f.Draw().Quads.Select(q => TagOf(q.Color)));
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_draws_and_is_hit_at_its_own_order()
    {
        var f = new UiFixture();
        var group = f.Create("Group");
        group.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var popup = f.Create("Popup", group);
        popup.RectTransform.Stretch();
        popup.AddComponent<Canvas>().SortingOrder = 10;
        var popupImage = Ui.Panel(popup, "PopupImage", Tag(7));
        var popupLog = popupImage.GameObject.AddComponent<PointerLog>();
        Ui.Panel(f.Canvas, "After", Tag(1)); // later in the tree than the popup
        var hud = Ui.Canvas(f.World, "Hud", 5).GameObject;
        var hudImage = Ui.Panel(hud, "HudImage", Tag(5));
        var hudLog = hudImage.GameObject.AddComponent<PointerLog>();

        // SortingOrder 10 has no effect yet, because OverrideSorting is off: the popup is drawn at
        // its place in the tree, and Hud, with order 5, is on top and takes the tap.
        Assert.Equal(new[] { 7, 1, 5 }, f.Draw().Quads.Select(q => TagOf(q.Color))); // in tree order
        f.Tap(960, 540);
        Assert.Contains("click", hudLog.Events);

        popup.GetComponent<Canvas>()!.OverrideSorting = true;
        var quads = f.Draw().Quads.ToList();
        Assert.Equal(new[] { 1, 5, 7 }, quads.Select(q => TagOf(q.Color)));
        Assert.Equal(0.5f, quads[2].Color.A, 3); // the group above still fades it
        f.Tap(960, 540);
        Assert.Contains("click", popupLog.Events);
        // Still the one click from before, so the second tap went to the popup alone.
        Assert.Single(hudLog.Events, e => e == "click");

        // Overriding the order does not free the popup from the groups above it. With this one
        // letting the pointer through, the tap falls to Hud, its second click.
        group.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        f.Tap(960, 540);
        Assert.Equal(2, hudLog.Events.Count(e => e == "click"));
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree()
    {
        var f = new UiFixture();
        var outer = f.Create("Outer");
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = f.Create("Inner", outer);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = Ui.Panel(inner, "Img", Color.White.WithAlpha(0.8f));
        // 0.5 × 0.5 × 0.8 = 0.2.
        Assert.Equal(0.2f, f.Draw().Quads.Single().Color.A, 4);

        inner.GetComponent<CanvasGroup>()!.Opacity = 0;
        Assert.Empty(f.Draw().Quads);
        // The image keeps its own 0.8, since group fading is applied while drawing and not written
        // back to the children.
        Assert.Equal(0.8f, img.Opacity, 4);
    }

    [Fact]
    public void A_mask_clips_its_subtree_only()
    {
        var f = new UiFixture();
        var mask = f.Box("Mask", 100, 100, 200, 200);
        mask.AddComponent<RectMask2D>();
        f.Box("Inside", 0, 0, 500, 500, mask).AddComponent<Image>();
        f.Box("After", 0, 0, 10, 10).AddComponent<Image>();
        var r = f.Draw();
        var push = Assert.Single(r.Clips);
        // The mask's top edge is at canvas y 300, which is 1080 − 300 = 780 from the top of the
        // window.
        Assert.Equal(new RectF(100, 780, 200, 200), push.Rect);
        var quads = r.Quads.ToList();
        Assert.Equal(push.Rect, quads[0].Clip);
        Assert.Null(quads[1].Clip);
        // A depth of zero means each clip pushed was also popped, so nothing drawn later inherits
        // it.
        Assert.Equal(0, r.ClipDepth);
    }

    [Fact]
    public void Canvas_size_follows_the_window_shape()
    {
        var f = new UiFixture();
        f.Ui.SetWindowSize(2400, 1080);
        f.Step();
        Assert.Equal(new Vector2(2400, 1080), f.World.CanvasSize);
        var full = Ui.Panel(f.Canvas, "Full", Color.White);
        // The renderer has its own width, separate from the window size held by the UI system, so
        // both must be changed.
        f.Renderer.Width = 2400;
        var q = f.Draw().Quads.Single();
        Assert.Equal(new RectF(0, 0, 2400, 1080), q.Bounds);
    }

    [Fact]
    public void A_button_tints_its_image_while_pressed_and_when_disabled()
    {
        var f = new UiFixture();
        var button = Ui.Button(f.Canvas, "Button", "OK");
        var img = button.GetComponent<Image>()!;
        var c = button.RectTransform.CanvasCenter;
        f.Press(c.X, c.Y);
        Assert.Equal(button.Colors.PressedColor, img.TintColor);
        f.Release(c.X, c.Y);
        Assert.Equal(button.Colors.NormalColor, img.TintColor);
        button.Interactable = false;
        // Press and Release step a frame themselves, but setting the property does not, so the
        // tint needs this step to catch up.
        f.Step();
        Assert.Equal(button.Colors.DisabledColor, img.TintColor);
        Assert.Equal(0.5f, f.Draw().Quads.Single().Color.A, 3);
    }

    [Fact]
    public void A_particle_burst_falls_fades_and_ends_with_game_time()
    {
        var f = new UiFixture();
        var go = f.Box("Burst", 500, 500, 10, 10);
        var burst = go.AddComponent<ParticleBurst>();
        burst.Count = 12;
        // With no starting speed gravity alone moves the particles, which makes the distance
        // predictable.
        burst.SpeedMin = burst.SpeedMax = 0;
        burst.Gravity = new Vector2(0, -1000);
        burst.Lifetime = 1;
        burst.StartAlpha = 1; burst.EndAlpha = 0;
        burst.Emit();
        f.Step(30); // half a second
        var quads = f.Draw().Quads.ToList();
        Assert.Equal(12, quads.Count);
        Assert.All(quads, q => Assert.Equal(0.5f, q.Color.A, 1));
        // The burst starts at canvas y 500, which is 580 in window coordinates, where falling
        // increases y. The range around 125 leaves room for the error of stepping frame by frame.
        var fallen = quads.Average(q => q.Bounds.Center.Y) - (1080 - 500);
        Assert.InRange(fallen, 120, 130); // ½·g·t² = 125
        // Brings the total to 61 frames, just past the lifetime of one second.
        f.Step(31);
        Assert.False(burst.IsPlaying);
        Assert.Empty(f.Draw().Quads);
    }

    private sealed class BrokenWidget : Kora.Engine.Core.Component, IUiDrawable
    {
        public void Draw(UiDrawContext context) => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void A_widget_that_fails_to_draw_is_logged_once_and_the_rest_still_draws()
    {
        var log = new Kora.Engine.Platform.MemoryLogSink();
        Kora.Engine.Platform.Log.AddSink(log);
        try
        {
            var f = new UiFixture();
            f.Create("BrokenWidget7f3").AddComponent<BrokenWidget>();
            Ui.Panel(f.Canvas, "After", Color.White);
            Assert.Single(f.Draw().Quads);
            // The second draw makes the widget fail again. The panel must still appear, and the
            // log must not gain a second line; the unusual object name keeps unrelated log lines
            // out of the count.
            Assert.Single(f.Draw().Quads);
            Assert.Single(log.Lines, l => l.Message.Contains("BrokenWidget7f3"));
        }
        finally { Kora.Engine.Platform.Log.RemoveSink(log); }
    }
}
