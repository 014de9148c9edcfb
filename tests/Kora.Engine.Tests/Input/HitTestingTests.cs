/*
 * Checks which objects receive pointer and key events when widgets overlap, nest, move out of
 * reach or disappear. Each test builds its scene on a UiFixture, sends input in canvas units and
 * reads the event names gathered by PointerLog components or counters raised by listeners. Every
 * pointer call of the fixture also steps the world one frame, so results can be read straight
 * after it. Canvas coordinates start at the bottom left with y pointing up.
 */
using System.Numerics;
using Kora.Engine.Input;
using Kora.Engine.Tests.Support;
using Kora.Engine.UI;

namespace Kora.Engine.Tests.Input;

public class HitTestingTests
{
    /// <summary>
    /// Back covers 100 to 500 on both axes and Front 200 to 600, so (300, 300) lies in both and
    /// (150, 150) in Back alone. Front is created second and is therefore drawn over Back.
    /// </summary>
    private static (UiFixture f, PointerLog back, PointerLog front) Overlap(InputFilter frontFilter)
    {
        var f = new UiFixture();
        var back = f.Box("Back", 100, 100, 400, 400);
        back.AddComponent<Image>();
        var front = f.Box("Front", 200, 200, 400, 400);
        front.AddComponent<Image>().Filter = frontFilter;
        return (f, back.AddComponent<PointerLog>(), front.AddComponent<PointerLog>());
    }

    [Fact]
    public void The_object_drawn_last_takes_a_press_where_two_overlap()
    {
        var (f, back, front) = Overlap(InputFilter.Stop);
        f.Tap(300, 300);
        Assert.Equal(new[] { "down", "up", "click" }, front.Events);
        Assert.Empty(back.Events);

        f.Tap(150, 150); // only the back one is there
        Assert.Equal(new[] { "down", "up", "click" }, back.Events);
        // Still the three events of the first tap, so the second one added nothing here.
        Assert.Equal(3, front.Events.Count);
    }

    /// <summary>
    /// Stop keeps the event at the front, Pass delivers it to both, and Ignore leaves the front
    /// object out while the one behind still gets it.
    /// </summary>
    [Theory]
    [InlineData(InputFilter.Stop, true, false)]
    [InlineData(InputFilter.Pass, true, true)]
    [InlineData(InputFilter.Ignore, false, true)]
    public void Filters_decide_who_behind_also_receives(InputFilter filter, bool frontGets, bool backGets)
    {
        var (f, back, front) = Overlap(filter);
        f.Tap(300, 300);
        Assert.Equal(frontGets, front.Events.Contains("click"));
        Assert.Equal(backGets, back.Events.Contains("click"));
    }

    [Fact]
    public void A_press_captures_the_pointer_until_release()
    {
        var f = new UiFixture();
        var a = f.Box("A", 0, 0, 200, 200);
        a.AddComponent<Image>();
        var logA = a.AddComponent<PointerLog>();
        var b = f.Box("B", 500, 0, 200, 200);
        b.AddComponent<Image>();
        var logB = b.AddComponent<PointerLog>();
        var upPosition = Vector2.Zero;
        // The trigger sits beside the PointerLog on the same object, and both hear the release. It
        // records where the pointer was, which a captured release must report truthfully even
        // though that point lies over B.
        a.AddComponent<EventTrigger>().onPointerUp.AddListener(e => upPosition = e.Position);

        f.Press(100, 100);
        f.MoveTo(600, 100);
        f.Release(600, 100);

        Assert.Equal(new[] { "down", "up" }, logA.Events); // released elsewhere: no click
        Assert.Empty(logB.Events);
        Assert.Equal(new Vector2(600, 100), upPosition);
    }

    [Fact]
    public void Events_bubble_to_the_first_parent_with_a_handler()
    {
        var f = new UiFixture();
        var button = Ui.Button(f.Canvas, "Button", "OK");
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var icon = f.Create("Icon", button.GameObject);
        icon.RectTransform.SizeDelta = new Vector2(50, 50);
        // The icon has an image to be hit but no handler of its own, so the click has to climb to
        // the button that is its parent.
        icon.AddComponent<Image>();

        f.Tap(icon);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_in_front_whatever_the_creation_order()
    {
        // Both boxes cover the same rectangle. Late is created last, which would put it in front
        // if creation order decided, but its order 0 loses to the 10 of Popup.
        var f = new UiFixture();
        var popup = Ui.Canvas(f.World, "Popup", 10).GameObject;
        var top = f.Box("Top", 0, 0, 300, 300, popup);
        top.AddComponent<Image>();
        var topLog = top.AddComponent<PointerLog>();
        var late = Ui.Canvas(f.World, "Late", 0).GameObject;
        var under = f.Box("Under", 0, 0, 300, 300, late);
        under.AddComponent<Image>();
        var underLog = under.AddComponent<PointerLog>();

        f.Tap(100, 100);
        Assert.Contains("click", topLog.Events);
        Assert.Empty(underLog.Events);
    }

    [Fact]
    public void Inactive_objects_are_skipped()
    {
        var (f, back, front) = Overlap(InputFilter.Stop);
        front.GameObject.SetActive(false);
        f.Tap(300, 300);
        Assert.Contains("click", back.Events);
        Assert.Empty(front.Events);
    }

    [Fact]
    public void A_graphic_that_is_not_a_raycast_target_does_not_block()
    {
        var f = new UiFixture();
        var back = f.Box("Back", 0, 0, 400, 400);
        back.AddComponent<Image>();
        var log = back.AddComponent<PointerLog>();
        var label = f.Box("Label", 0, 0, 400, 400);
        // The label covers Back completely and is drawn over it, so the click can reach Back only
        // if the label is left out of the hit test.
        label.AddComponent<Image>().RaycastTarget = false;
        f.Tap(200, 200);
        Assert.Contains("click", log.Events);
    }

    [Fact]
    public void A_popup_shrunk_to_zero_scale_catches_nothing()
    {
        var (f, back, front) = Overlap(InputFilter.Stop);
        // At normal scale this popup would cover the whole canvas and, being created last, would
        // take the tap before Back. A zero scale has no inverse, so a hit test that maps the point
        // into local space cannot treat it like other scales.
        var popup = f.Create("Popup");
        popup.RectTransform.SizeDelta = new Vector2(1920, 1080);
        popup.AddComponent<Image>();
        var popupLog = popup.AddComponent<PointerLog>();
        popup.RectTransform.LocalScale = System.Numerics.Vector3.Zero;
        f.Tap(150, 150);
        Assert.Empty(popupLog.Events);
        Assert.Contains("click", back.Events);
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_raycasts_lets_the_pointer_through()
    {
        var (f, back, front) = Overlap(InputFilter.Stop);
        // The group sits on the front object itself, whose image would otherwise stop the press
        // with its Stop filter.
        front.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.Tap(300, 300);
        Assert.Empty(front.Events);
        Assert.Contains("click", back.Events);
    }

    [Fact]
    public void A_canvas_group_that_is_not_interactable_keeps_its_buttons_from_clicking()
    {
        var f = new UiFixture();
        var panel = f.Box("Panel", 0, 0, 800, 800);
        var group = panel.AddComponent<CanvasGroup>();
        var button = Ui.Button(panel, "Button", "Go");
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The same tap is made with the flag off and then on, so the flag alone accounts for the
        // difference.
        group.Interactable = false;
        f.Tap(button.GameObject);
        Assert.Equal(0, clicks);
        group.Interactable = true;
        f.Tap(button.GameObject);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_mask_prunes_hits_on_its_children_outside_its_rectangle()
    {
        var f = new UiFixture();
        var back = f.Box("Back", 0, 0, 1000, 1000);
        back.AddComponent<Image>();
        var backLog = back.AddComponent<PointerLog>();
        var mask = f.Box("Mask", 100, 100, 200, 200);
        mask.AddComponent<RectMask2D>();
        // Box positions count from the parent's bottom-left corner, so the child covers 100 to 700
        // on both axes while the mask ends at 300. The point (500, 500) is thus inside the child
        // but cut off by the mask, and (150, 150) is inside both.
        var child = f.Box("Child", 0, 0, 600, 600, mask); // spills far out of the mask
        child.AddComponent<Image>();
        var childLog = child.AddComponent<PointerLog>();

        f.Tap(500, 500); // over the child, outside the mask
        Assert.Empty(childLog.Events);
        Assert.Contains("click", backLog.Events);

        f.Tap(150, 150); // inside the mask
        Assert.Contains("click", childLog.Events);
    }

    [Fact]
    public void Hit_testing_follows_the_canvas_scaling_of_a_smaller_window()
    {
        var f = new UiFixture(960, 540); // half scale
        var box = f.Box("Box", 1000, 500, 200, 100);
        box.AddComponent<Image>();
        var log = box.AddComponent<PointerLog>();
        // A frame has to pass before CanvasSize is read, and the tap below depends on that same
        // scaling.
        f.Step();
        Assert.Equal(new Vector2(1920, 1080), f.World.CanvasSize);
        // This goes in as window pixels, without the fixture's conversion. Window y points down,
        // so (550, 265) becomes x = 550 × 2 = 1100 and y = (540 − 265) × 2 = 550, inside the box
        // that spans 1000 to 1200 by 500 to 600.
        f.Ui.SubmitTap(new Vector2(550, 540 - 275)); // canvas (1100, 550)
        f.Step();
        Assert.Contains("click", log.Events);
    }

    [Fact]
    public void Rotated_and_scaled_targets_are_tested_in_their_own_space()
    {
        var f = new UiFixture();
        var box = f.Create("Box");
        box.RectTransform.AnchoredPosition = Vector2.Zero; // centre of the canvas (960, 540)
        box.RectTransform.SizeDelta = new Vector2(400, 40);
        // Turned by 90 degrees the box covers x 940 to 980 and y 340 to 740. The first tap at
        // (1110, 540) would hit the unrotated shape and must miss; the second at (960, 690) would
        // miss the unrotated shape and must hit.
        box.RectTransform.Rotation = 90; // now tall and thin
        box.AddComponent<Image>();
        var log = box.AddComponent<PointerLog>();
        f.Tap(960 + 150, 540);
        Assert.Empty(log.Events);
        f.Tap(960, 540 + 150);
        Assert.Contains("click", log.Events);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_routing_goes_on()
    {
        var f = new UiFixture();
        var button = Ui.Button(f.Canvas, "Button", "Boom");
        var later = 0;
        // The throwing listener and the counting trigger share one object. A count of 2 after two
        // taps shows that the exception stops neither the other handler of the same click nor the
        // next tap.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.GameObject.AddComponent<EventTrigger>().onPointerClick.AddListener(_ => later++);
        f.Tap(button.GameObject);
        f.Tap(button.GameObject);
        Assert.Equal(2, later);
    }

    [Fact]
    public void A_trigger_with_drag_listeners_gets_begin_drag_and_end_with_deltas_and_no_click()
    {
        var f = new UiFixture();
        var knob = f.Box("Knob", 0, 0, 100, 100);
        knob.AddComponent<Image>();
        var trigger = knob.AddComponent<EventTrigger>();
        var log = new List<string>();
        var moved = Vector2.Zero;
        trigger.onBeginDrag.AddListener(e => log.Add("begin"));
        trigger.onDrag.AddListener(e => { log.Add("drag"); moved += e.Delta; });
        trigger.onEndDrag.AddListener(e => log.Add("end"));
        trigger.onPointerClick.AddListener(e => log.Add("click"));
        trigger.onPointerUp.AddListener(e => log.Add("up"));

        // Four moves of 50 units give four drag events, with the begin event sent on the first of
        // them. The deltas must add up to the full 200, so the distance that started the drag is
        // not lost. The up event comes before the end event, and the click is dropped.
        f.Drag(new Vector2(50, 50), new Vector2(250, 50), steps: 4);

        Assert.Equal(new[] { "begin", "drag", "drag", "drag", "drag", "up", "end" }, log);
        Assert.Equal(new Vector2(200, 0), moved);
    }

    [Fact]
    public void Keys_go_to_listeners_while_no_field_has_the_focus()
    {
        var f = new UiFixture();
        var keys = new List<Key>();
        f.Ui.EventSystem.KeyPressed.AddListener(keys.Add);
        f.Keys(Key.Escape);
        Assert.Equal(new[] { Key.Escape }, keys);
    }

    [Fact]
    public void Two_passing_targets_inside_one_button_click_it_once()
    {
        var f = new UiFixture();
        var button = Ui.Button(f.Canvas, "Button", "");
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Pass lets a hit continue to what lies behind, so Icon, Glow and the button's own image
        // can all lead to the same Button. The single click shows that a handler reached by
        // several routes is called once per tap.
        foreach (var name in new[] { "Icon", "Glow" })
        {
            var child = f.Create(name, button.GameObject);
            child.RectTransform.SizeDelta = new Vector2(80, 80);
            child.AddComponent<Image>().Filter = InputFilter.Pass;
        }
        f.Tap(button.GameObject);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Destroying_the_pressed_object_before_the_release_is_harmless()
    {
        var (f, back, front) = Overlap(InputFilter.Stop);
        f.Press(300, 300);
        // The pressed object vanishes while it holds the pointer. Back must not receive the
        // orphaned release, since it never got the press, and the tap afterwards shows that the
        // capture has been let go.
        f.World.Destroy(front.GameObject);
        f.Step();
        f.Release(300, 300);
        Assert.Equal(new[] { "down" }, front.Events);
        Assert.Empty(back.Events);
        f.Tap(300, 300);
        Assert.Contains("click", back.Events);
    }
}
