/*
 * Drives a text field through simulated taps, typed text and key presses, then checks its value,
 * caret, focus, events and drawn output. The constructor places one field on the canvas, records
 * its change and end-of-edit events in two lists, and steps a frame before the test begins. Tests
 * normally call Focus first, because typing reaches a field only while it has the focus. Text and
 * keys are separate inputs: Type sends characters, Keys sends editing keys. The second class
 * builds its own canvas to check a frame that carries text and a press together.
 */
using System.Numerics;
using Kora.Engine.Input;
using Kora.Engine.Tests.Support;
using Kora.Engine.UI;

namespace Kora.Engine.Tests.UI;

public class InputFieldTests
{
    private readonly UiFixture _f = new();
    private readonly InputField _field;
    /// <summary>
    /// Holds the whole value after each change, not the typed character.
    /// </summary>
    private readonly List<string> _changes = new();
    /// <summary>
    /// Gets one entry per finished edit, so comparing the entire list also catches an edit that is
    /// ended twice.
    /// </summary>
    private readonly List<string> _ends = new();

    public InputFieldTests()
    {
        _field = Ui.InputField(_f.Canvas, "Name", "Escriu el teu nom");
        // The field covers canvas x 0 to 600 and y 200 to 290. Tests that tap outside it depend on
        // these numbers.
        Ui.Place(_field.GameObject, 0, 200, 600, 90);
        _field.onValueChanged.AddListener(_changes.Add);
        _field.onEndEdit.AddListener(_ends.Add);
        _f.Step();
    }

    /// <summary>
    /// Focuses by a real tap, so it has no effect on a field that is not interactable.
    /// </summary>
    private void Focus() => _f.Tap(_field.GameObject);

    [Fact]
    public void Typed_accented_text_arrives_exactly_and_backspace_removes_one_letter()
    {
        Focus();
        Assert.True(_field.IsFocused);
        _f.Type("l·lícit àvia ç");
        Assert.Equal("l·lícit àvia ç", _field.Text);
        Assert.Equal("l·lícit àvia ç", _field.TextComponent!.Value);
        _f.Keys(Key.Backspace);
        Assert.Equal("l·lícit àvia ", _field.Text);
        _f.Keys(Key.Backspace, Key.Backspace);
        Assert.Equal("l·lícit àvi", _field.Text);
    }

    /// <summary>
    /// The letter and its accent are two chars but one step for the caret. Left stops before "b",
    /// and one Backspace removes both chars; deleting by char would leave a bare "a".
    /// </summary>
    [Fact]
    public void A_letter_with_a_combining_accent_is_edited_as_one()
    {
        Focus();
        _f.Type("a\u0300b");
        _f.Keys(Key.Left, Key.Backspace);
        Assert.Equal("b", _field.Text);
        _f.Keys(Key.Home, Key.Delete);
        Assert.Equal("", _field.Text);
    }

    [Fact]
    public void Typing_goes_nowhere_until_the_field_is_pressed()
    {
        _f.Type("hola");
        Assert.Equal("", _field.Text);
        Assert.Null(_f.Ui.EventSystem.Focused);
    }

    [Fact]
    public void Caret_keys_move_the_insertion_point()
    {
        Focus();
        _f.Type("ac");
        _f.Keys(Key.Left);
        _f.Type("b");
        _f.Keys(Key.Home);
        _f.Type("<");
        _f.Keys(Key.End);
        _f.Type(">");
        // With the caret at the end both keys must do nothing, without wrapping round or throwing.
        _f.Keys(Key.Right, Key.Delete); // nothing after the end
        Assert.Equal("<abc>", _field.Text);
    }

    [Fact]
    public void Enter_ends_the_edit_once_and_drops_the_focus()
    {
        Focus();
        _f.Type("Maria", Key.Enter);
        Assert.Equal(new[] { "Maria" }, _ends);
        Assert.False(_field.IsFocused);
        // The focus is gone after Enter, so this letter must not reach the field.
        _f.Type("x");
        Assert.Equal("Maria", _field.Text);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit()
    {
        Focus();
        _f.Type("Pau");
        // The point (50, 50) is below the field, whose lower edge is at y 200.
        _f.Tap(50, 50);
        Assert.Equal(new[] { "Pau" }, _ends);
        Assert.False(_field.IsFocused);
    }

    [Fact]
    public void Each_change_is_reported_and_control_characters_are_ignored()
    {
        Focus();
        _f.Type("a");
        // Sent as characters and not as keys, so the backspace must not delete and the return must
        // not end the edit. The "b" that follows still arrives, and no event is raised for the
        // ignored characters.
        _f.Type("\b\r\t");
        _f.Type("b");
        Assert.Equal(new[] { "a", "ab" }, _changes);
    }

    [Fact]
    public void A_password_shows_one_bullet_per_letter_and_keeps_the_value()
    {
        _field.ContentType = InputContentType.Password;
        Focus();
        _f.Type("sécret");
        Assert.Equal("sécret", _field.Text);
        Assert.Equal("••••••", _field.TextComponent!.Value);
    }

    /// <summary>
    /// A limit of 0 means no limit. The integer type accepts a minus only at the start, so "-1a2-3
    /// " becomes "-123". The email type drops spaces and any second "@", so "casa@x" ends as
    /// "casax".
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "ab 12-@x", "ab 12-@x")]
    [InlineData(InputContentType.Standard, 3, "àvia", "àvi")]
    [InlineData(InputContentType.IntegerNumber, 0, "-1a2-3 ", "-123")]
    [InlineData(InputContentType.Email, 0, "pare mare@casa@x.cat", "paremare@casax.cat")]
    public void Content_type_and_limit_filter_what_is_typed(InputContentType type, int limit, string typed, string expected)
    {
        _field.ContentType = type;
        _field.CharacterLimit = limit;
        Focus();
        _f.Type(typed);
        Assert.Equal(expected, _field.Text);
    }

    [Fact]
    public void A_read_only_field_takes_the_focus_but_not_the_typing()
    {
        // Set from code before the field becomes read-only, so there is a value that typing or
        // Backspace could have changed.
        _field.Text = "fix";
        _field.ReadOnly = true;
        Focus();
        _f.Type("x", Key.Backspace);
        Assert.Equal("fix", _field.Text);
    }

    [Fact]
    public void The_placeholder_shows_only_while_empty()
    {
        var placeholder = _field.Placeholder!;
        Assert.True(placeholder.Enabled);
        Focus();
        _f.Type("a");
        Assert.False(placeholder.Enabled);
        _f.Keys(Key.Backspace);
        Assert.True(placeholder.Enabled);
    }

    [Fact]
    public void The_caret_blinks_with_game_time_after_the_text()
    {
        Focus();
        _f.Type("abc");
        // Finds the caret as an untextured quad narrower than 5 pixels and requires its centre
        // within half a pixel of the end of the text. Returns false when no such quad is drawn,
        // which is the hidden half of the blink.
        bool CaretDrawn(out RectF bounds)
        {
            var r = _f.Draw();
            var textCall = r.Texts.Single(t => t.Text == "abc");
            var caret = r.Quads.Where(q => q.Texture == null && q.Bounds.Width < 5).ToList();
            bounds = caret.FirstOrDefault()?.Bounds ?? default;
            // After the three letters: 3 × 0.55 × 40 canvas units from the text's left edge.
            return caret.Count == 1 && Math.Abs(bounds.Center.X - (textCall.TopLeft.X + 66)) < 0.5f;
        }
        // At 0.85 blinks per second a cycle takes about 1.18 s, and the caret hides after about
        // 0.59 s. The step counts below follow from this and must change with the blink rate.
        Assert.True(CaretDrawn(out _));
        _f.Step(40); // 0.67 s at 0.85 blinks/s: in the hidden half
        Assert.False(CaretDrawn(out _));
        _f.Step(30); // 1.17 s: visible again
        Assert.True(CaretDrawn(out _));
    }

    [Fact]
    public void A_non_interactable_field_cannot_be_focused()
    {
        _field.Interactable = false;
        Focus();
        Assert.False(_field.IsFocused);
        _f.Type("x");
        Assert.Equal("", _field.Text);
    }

    [Fact]
    public void Disabling_the_focused_field_ends_the_edit()
    {
        Focus();
        _f.Type("abc");
        // The checks come straight after this call with no Step between, so the edit has to end
        // during the deactivation itself.
        _field.GameObject.SetActive(false);
        Assert.Equal(new[] { "abc" }, _ends);
        Assert.Null(_f.Ui.EventSystem.Focused);
    }

    [Fact]
    public void A_long_value_scrolls_sideways_to_keep_the_caret_in_the_box()
    {
        Focus();
        _f.Type(new string('x', 40)); // 880 units in a 560-unit box
        // Lets a frame pass so that the scroll offset catches up with the typed text before
        // drawing.
        _f.Step();
        var r = _f.Draw();
        var area = _field.GameObject.Find("Text Area")!.RectTransform;
        var left = area.CanvasCorners()[0].X; var right = area.CanvasCorners()[2].X;
        var text = r.Texts.Single(t => t.Text.StartsWith('x'));
        // The text is 880 - 560 = 320 units too long, so it must start about 320 left of the box;
        // 300 leaves room for small offsets.
        Assert.True(text.TopLeft.X < left - 300, $"text starts at {text.TopLeft.X}");
        var caret = r.Quads.Single(q => q.Texture == null && q.Bounds.Width < 5).Bounds.Center.X;
        Assert.InRange(caret, left, right + 0.01f);
        // The clip rectangle has y down, so its lower edge is turned back to canvas y before it is
        // compared with the bottom of the text area.
        Assert.Equal(area.CanvasCorners()[0].Y, 1080 - r.Clips.Single().Rect.YMax, 0.01);

        // Moving the caret to the start must undo the whole scroll, not just part of it.
        _f.Keys(Key.Home);
        _f.Step();
        Assert.Equal(left, _f.Draw().Texts.Single(t => t.Text.StartsWith('x')).TopLeft.X, 0.01);
    }

    [Fact]
    public void Focusing_appends_and_a_press_while_editing_moves_the_caret_to_the_nearest_letter()
    {
        _field.Text = "abcdef";
        var text = _field.TextComponent!.RectTransform;
        var left = text.CanvasCorners()[0].X;
        var y = text.CanvasCenter.Y;
        _f.Tap(left + 2 * 22 + 5, y);
        Assert.True(_field.IsFocused);
        // The tap that gives the focus ignores where it landed and puts the caret at the end,
        // after six letters.
        Assert.Equal(6, _field.CaretPosition);
        // 49 units from the left is 49 / 22 = 2.2 letters, which rounds to position 2.
        _f.Tap(left + 2 * 22 + 5, y); // just past "ab" (22 units a letter at size 40)
        Assert.Equal(2, _field.CaretPosition);
        _f.Type("X");
        Assert.Equal("abXcdef", _field.Text);
        // 106 / 22 = 4.8 rounds to position 5. The seven letters take 154 units and fit the box,
        // so nothing has scrolled and the left edge measured at the start still holds.
        _f.Tap(left + 5 * 22 - 4, y); // already focused: just before "f"
        Assert.Equal(5, _field.CaretPosition);
        _f.Tap(left + 2000, y); // outside the field: the edit ends
        Assert.False(_field.IsFocused);
    }
}

public class TypingThenTappingTests
{
    /// <summary>
    /// The letter belongs to the field that was focused when the frame began. If the press moved
    /// the focus before the text was delivered, the "ç" would be lost.
    /// </summary>
    [Fact]
    public void Text_typed_in_the_same_frame_as_a_tap_elsewhere_reaches_the_field_that_had_the_focus()
    {
        var f = new Kora.Engine.Tests.Support.UiFixture();
        var field = Kora.Engine.UI.Ui.InputField(f.Canvas, "Field", "", 40, new System.Numerics.Vector2(600, 100));
        var button = f.Box("Check", 1400, 100, 300, 120);
        button.AddComponent<Kora.Engine.UI.Image>();
        var clicks = 0;
        button.AddComponent<Kora.Engine.UI.Button>().onClick.AddListener(() => clicks++);
        f.Step();
        f.Tap(field.GameObject);
        Assert.True(field.IsFocused);

        // One frame carries both the press and the text, which separate Tap and Type calls would
        // not guarantee. Px turns the canvas point into window pixels.
        var frame = new Kora.Engine.Input.InputFrame { PointerPosition = f.Px(button.RectTransform.CanvasCenter), PointerDown = true };
        frame.Text.Append("ç");
        f.Ui.Submit(frame);
        f.Step();
        // The click needs the release over the same button; the frame above only pressed it.
        f.Release(button.RectTransform.CanvasCenter.X, button.RectTransform.CanvasCenter.Y);

        Assert.Equal("ç", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(1, clicks);
    }
}
