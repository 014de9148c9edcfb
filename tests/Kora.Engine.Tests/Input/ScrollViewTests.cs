/*
 * Exercises a vertical ScrollRect whose content is taller than its view, through taps, drags, the
 * wheel and its normalized position. The constructor builds the list and steps one frame so that
 * it is laid out before a test touches it. Tests then compare ContentY, the distance scrolled from
 * the top, and the names collected in _clicks to tell a scroll from a click. xUnit creates a new
 * instance for each test, so scroll position and clicks do not carry over.
 */
using System.Numerics;
using Kora.Engine.Tests.Support;
using Kora.Engine.UI;

namespace Kora.Engine.Tests.Input;

/// <summary>A 400×600 scroll view at (100, 100) listing ten 100-high buttons 20 apart (content 1180 high).</summary>
public class ScrollViewTests
{
    private readonly UiFixture _f = new();
    private readonly ScrollRect _scroll;
    private readonly List<string> _clicks = new();

    public ScrollViewTests()
    {
        var frame = _f.Box("Frame", 100, 100, 400, 600);
        _scroll = Ui.ScrollView(frame, "List");
        // Without inertia the content stays exactly where a drag leaves it, which the position
        // checks rely on.
        _scroll.Inertia = false;
        for (var i = 0; i < 10; i++)
        {
            var name = $"Item{i}";
            Ui.Button(_scroll.Content!.GameObject, name, name, () => _clicks.Add(name), size: new Vector2(400, 100));
        }
        _f.Step();
    }

    /// <summary>
    /// Zero at the top of the list, growing as the content moves up, and at most 1180 − 600 = 580.
    /// </summary>
    private float ContentY => _scroll.Content!.AnchoredPosition.Y;

    [Fact]
    public void The_list_is_laid_out_from_the_top_of_the_viewport()
    {
        Assert.Equal(1180, _scroll.Content!.Size.Y, 0.01);
        var first = _scroll.Content.GameObject.Find("Item0")!.RectTransform;
        // The view's top edge is at 100 + 600 = 700 and the button is 100 high, so its centre is
        // at y 650; x is 100 + 400 / 2 = 300.
        Assert.Equal(new Vector2(300, 650), first.CanvasCenter);
        Assert.Equal(1, _scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_tap_on_a_button_in_the_content_clicks_it_and_does_not_scroll()
    {
        _f.Tap(300, 650);
        Assert.Equal(new[] { "Item0" }, _clicks);
        Assert.Equal(0, ContentY);
    }

    [Fact]
    public void A_small_wobble_below_the_drag_threshold_is_still_a_click()
    {
        _f.Press(300, 650);
        // The move of (4, −5) is about 6.4 units long, which must stay under the drag threshold.
        _f.MoveTo(304, 645);
        _f.Release(304, 645);
        Assert.Equal(new[] { "Item0" }, _clicks);
        Assert.Equal(0, ContentY);
    }

    [Fact]
    public void A_drag_scrolls_the_content_and_does_not_click()
    {
        // Item4 starts 4 × 120 = 480 below the top edge and so covers y 120 to 220, which puts the
        // press at y 200 on it. The pointer then rises 200 units in two moves, and the content
        // must follow by the whole distance.
        var button = _scroll.Content!.GameObject.Find("Item4")!.GetComponent<Button>()!;
        _f.Pointer(new Vector2(300, 200), true);
        Assert.True(button.IsPressed);
        _f.Pointer(new Vector2(300, 300), true);
        Assert.False(button.IsPressed); // the drag took the press away
        _f.Pointer(new Vector2(300, 400), true);
        _f.Pointer(new Vector2(300, 400), false);
        Assert.Empty(_clicks);
        Assert.Equal(200, ContentY, 0.01);
    }

    [Fact]
    public void Dragging_keeps_the_content_inside_the_viewport_edges()
    {
        _f.Drag(new Vector2(300, 300), new Vector2(300, 100)); // pull down at the top: nothing above
        Assert.Equal(0, ContentY, 0.01);
        _f.Drag(new Vector2(300, 150), new Vector2(300, 1050)); // far past the end
        Assert.Equal(580, ContentY, 0.01);
        Assert.Equal(0, _scroll.VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// One notch moves the content 60 units. Twenty notches would make 1200, beyond the limit of
    /// 580.
    /// </summary>
    [Theory]
    [InlineData(-1f, 60f)]
    [InlineData(-3f, 180f)]
    [InlineData(1f, 0f)]     // already at the top
    [InlineData(-20f, 580f)] // clamped at the bottom
    public void The_wheel_scrolls_while_the_pointer_is_over_the_view(float notches, float expectedY)
    {
        _f.Pointer(new Vector2(300, 400), false, notches);
        Assert.Equal(expectedY, ContentY, 0.01);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void The_wheel_outside_the_view_does_nothing()
    {
        _f.Pointer(new Vector2(1000, 400), false, -2);
        Assert.Equal(0, ContentY);
    }

    [Fact]
    public void With_inertia_a_released_drag_glides_and_then_stops_inside_the_limits()
    {
        _scroll.Inertia = true;
        _f.Pointer(new Vector2(300, 200), true);
        for (var y = 220; y <= 320; y += 20) _f.Pointer(new Vector2(300, y), true);
        _f.Pointer(new Vector2(300, 320), false);
        var released = ContentY;
        _f.Step(5);
        Assert.True(ContentY > released + 1, $"still gliding: {ContentY} vs {released}");
        // Ten seconds of frames let the glide die out. The exact comparison after ten more frames,
        // together with a zero velocity, shows a real stop and not a slow creep.
        _f.Step(600);
        var settled = ContentY;
        _f.Step(10);
        Assert.Equal(settled, ContentY);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.InRange(settled, 0, 580);
    }

    [Fact]
    public void The_normalized_position_moves_the_content_and_changes_are_reported()
    {
        var reported = new List<Vector2>();
        _scroll.onValueChanged.AddListener(reported.Add);
        _scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(580, ContentY, 0.01);
        // The scale runs from 1 at the top to 0 at the bottom, so 0.5 is 580 / 2 = 290. Both
        // changes fall in the same frame, and the listener hears of them once, with the last
        // value.
        _scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(290, ContentY, 0.01);
        _f.Step();
        Assert.Single(reported);
        Assert.Equal(0.5f, reported[0].Y, 3);
    }

    [Fact]
    public void A_trigger_without_drag_listeners_inside_the_content_does_not_stop_the_scroll()
    {
        var item = _scroll.Content!.GameObject.Find("Item4")!;
        var downs = 0;
        // The trigger listens for presses but not for drags, so it must get its press and still
        // leave the drag to the scroll view around it.
        item.AddComponent<EventTrigger>().onPointerDown.AddListener(_ => downs++);
        _f.Drag(new Vector2(300, 200), new Vector2(300, 400));
        Assert.Equal(1, downs);
        Assert.Equal(200, ContentY, 0.01);
    }
}
