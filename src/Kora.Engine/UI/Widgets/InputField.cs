using System.Globalization;
using System.Text;
using Kora.Engine.Core;
using Kora.Engine.Events;
using Kora.Engine.Input;

namespace Kora.Engine.UI;

public enum InputContentType { Standard, Password, Email, IntegerNumber }

/// <summary>
/// A one-line editable text. A press focuses it; typed text (composed by the system, accents included)
/// is inserted at the caret; Enter, Escape or losing the focus ends the edit and raises <see cref="onEndEdit"/>.
/// The caret moves by whole text elements, so a letter with its accent is never split.
/// </summary>
public sealed class InputField : Component, IPointerDownHandler, IFocusable
{
    private string _text = "";
    private int _caret;
    private double _blinkStart;

    /// <summary>The widget that shows the value (bullets for passwords).</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder { get; set; }
    public bool Interactable { get; set; } = true;
    public bool ReadOnly { get; set; }
    /// <summary>Maximum number of characters (text elements); 0: no limit.</summary>
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; } = InputContentType.Standard;
    public char PasswordChar { get; set; } = '•';
    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;
    public float CaretWidth { get; set; } = 3f;
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    public GameEvent<string> onValueChanged { get; } = new();
    public GameEvent<string> onEndEdit { get; } = new();

    public bool IsFocused { get; private set; }
    /// <summary>Caret position as a character index into <see cref="Text"/>.</summary>
    public int CaretPosition { get => _caret; set => _caret = SnapToElement(Math.Clamp(value, 0, _text.Length)); }

    /// <summary>The value. Setting it keeps the content rules and the limit and raises <see cref="onValueChanged"/> on a change.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var filtered = new StringBuilder();
            foreach (var element in Elements(value ?? "")) if (Accepts(filtered.ToString(), filtered.Length, element)) filtered.Append(element);
            var v = Limit(filtered.ToString());
            _caret = Math.Min(_caret, v.Length);
            if (v == _text) { Refresh(); return; }
            _text = v;
            _caret = v.Length;
            Refresh();
            onValueChanged.Invoke(_text);
        }
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value)
    {
        _text = Limit(value ?? "");
        _caret = _text.Length;
        Refresh();
    }

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public bool CanFocus => IsInteractable();

    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        var es = World.GetSystem<UiSystem>()?.EventSystem;
        if (es != null && ReferenceEquals(es.Focused, this)) es.SetFocus(null);
    }

    protected override void Update()
    {
        if (TextComponent == null) return;
        if (TextComponent.GetComponent<InputCaret>() == null)
            TextComponent.GameObject.AddComponent(new InputCaret { Field = this });
        KeepCaretInView(TextComponent);
    }

    /// <summary>A one-line text longer than its box scrolls sideways so the caret stays visible.</summary>
    private void KeepCaretInView(Text text)
    {
        if (text.HorizontalOverflow != HorizontalWrapMode.Overflow) { text.HorizontalScroll = 0; return; }
        var rect = text.RectTransform.Rect;
        var scroll = text.HorizontalScroll;
        var caretX = text.CaretPosition(DisplayCaret).top.X + scroll; // without the current scroll
        var lineWidth = text.Lines.Count > 0 ? text.Lines[0].Width : 0;
        if (lineWidth <= rect.Width) scroll = 0;
        else if (caretX - scroll > rect.XMax) scroll = caretX - rect.XMax;
        else if (caretX - scroll < rect.X) scroll = caretX - rect.X;
        text.HorizontalScroll = MathF.Max(0, scroll);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // Gaining the focus puts the caret at the end (typing appends); a press on the field being
        // edited moves the caret to where it landed.
        if (IsFocused && CaretFromPoint(eventData.Position) is { } c) { _caret = c; _blinkStart = World.Time.Time; }
    }

    /// <summary>Index of the text element boundary nearest to a canvas point, or null without a text widget.</summary>
    private int? CaretFromPoint(System.Numerics.Vector2 canvasPoint)
    {
        if (TextComponent == null) return null;
        var local = System.Numerics.Vector2.Transform(canvasPoint, TextComponent.RectTransform.CanvasToLocal);
        var display = TextComponent.IndexAt(local);
        if (ContentType != InputContentType.Password) return SnapToElement(Math.Clamp(display, 0, _text.Length));
        // One bullet per text element: count elements into the value.
        var i = 0;
        for (var n = 0; n < display && i < _text.Length; n++) i = NextElement(i);
        return i;
    }

    /// <summary>Gives this field the keyboard.</summary>
    public void ActivateInputField() => World.GetSystem<UiSystem>()?.EventSystem.SetFocus(this);

    /// <summary>Ends editing (raises <see cref="onEndEdit"/> when it was focused).</summary>
    public void DeactivateInputField()
    {
        var es = World.GetSystem<UiSystem>()?.EventSystem;
        if (es != null && ReferenceEquals(es.Focused, this)) es.SetFocus(null);
        else if (IsFocused) OnFocusLost();
    }

    public void OnFocusGained()
    {
        IsFocused = true;
        _caret = _text.Length;
        _blinkStart = World.Time.Time;
    }

    public void OnFocusLost()
    {
        if (!IsFocused) return;
        IsFocused = false;
        onEndEdit.Invoke(_text);
    }

    public void OnTextInput(string text)
    {
        if (ReadOnly || !IsInteractable()) return;
        var before = _text;
        var sb = new StringBuilder(_text);
        var caret = _caret;
        foreach (var element in Elements(text))
        {
            if (element.Length == 1 && char.IsControl(element[0])) continue;
            if (CharacterLimit > 0 && CountElements(sb.ToString()) >= CharacterLimit) break;
            if (!Accepts(sb.ToString(), caret, element)) continue;
            sb.Insert(caret, element);
            caret += element.Length;
        }
        _caret = caret;
        Changed(before, sb.ToString());
    }

    public void OnKey(Key key)
    {
        _blinkStart = World.Time.Time;
        switch (key)
        {
            case Key.Enter:
            case Key.Escape:
                DeactivateInputField();
                return;
            case Key.Left: _caret = PreviousElement(_caret); return;
            case Key.Right: _caret = NextElement(_caret); return;
            case Key.Home: _caret = 0; return;
            case Key.End: _caret = _text.Length; return;
        }
        if (ReadOnly || !IsInteractable()) return;
        if (key == Key.Backspace && _caret > 0)
        {
            var start = PreviousElement(_caret);
            var before = _text;
            _caret = start;
            Changed(before, _text.Remove(start, NextElement(start) - start));
        }
        else if (key == Key.Delete && _caret < _text.Length)
        {
            var before = _text;
            Changed(before, _text.Remove(_caret, NextElement(_caret) - _caret));
        }
    }

    private void Changed(string before, string after)
    {
        _text = after;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Refresh();
        if (before != after) onValueChanged.Invoke(_text);
    }

    /// <summary>What the text widget shows.</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string(PasswordChar, CountElements(_text)) : _text;

    /// <summary>Caret index in <see cref="DisplayText"/>.</summary>
    internal int DisplayCaret => ContentType == InputContentType.Password ? CountElements(_text[.._caret]) : _caret;

    /// <summary>True while the blinking caret is in its visible half.</summary>
    internal bool CaretVisible
    {
        get
        {
            if (!IsFocused || ReadOnly) return false;
            if (CaretBlinkRate <= 0) return true;
            var phase = (World.Time.Time - _blinkStart) * CaretBlinkRate;
            return phase - Math.Floor(phase) < 0.5;
        }
    }

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Value = DisplayText;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }

    private bool Accepts(string current, int at, string element)
    {
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                if (element == "-") return at == 0 && !current.Contains('-');
                return element.Length == 1 && element[0] is >= '0' and <= '9' && !(at == 0 && current.StartsWith('-'));
            case InputContentType.Email:
                if (element.Length == 1 && char.IsWhiteSpace(element[0])) return false;
                if (element == "@") return !current.Contains('@');
                return char.IsLetterOrDigit(element, 0) || "!#$%&'*+-/=?^_`{|}~.".Contains(element[0]);
            default:
                return !(element.Length == 1 && char.IsControl(element[0]));
        }
    }

    private string Limit(string v)
    {
        if (CharacterLimit <= 0 || CountElements(v) <= CharacterLimit) return v;
        var info = new StringInfo(v);
        return info.SubstringByTextElements(0, CharacterLimit);
    }

    private static IEnumerable<string> Elements(string s)
    {
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) yield return e.GetTextElement();
    }

    private static int CountElements(string s) => s.Length == 0 ? 0 : new StringInfo(s).LengthInTextElements;

    private int NextElement(int index) =>
        index >= _text.Length ? _text.Length : index + StringInfo.GetNextTextElementLength(_text, index);

    private int PreviousElement(int index)
    {
        var prev = 0;
        for (var i = 0; i < index && i < _text.Length; i = NextElement(i)) prev = i;
        return index <= 0 ? 0 : prev;
    }

    private int SnapToElement(int index)
    {
        var i = 0;
        while (i < index && i < _text.Length) i = NextElement(i);
        return i;
    }
}

/// <summary>Draws the field's caret over its text (it sits on the text object so it paints after the text).</summary>
internal sealed class InputCaret : Component, IUiDrawable
{
    public InputField Field = null!;

    public void Draw(UiDrawContext ctx)
    {
        var text = GetComponent<Text>();
        if (text == null || !Field.CaretVisible || !text.IsActiveAndEnabled) return;
        var (top, height) = text.CaretPosition(Field.DisplayCaret);
        var rect = new RectF(top.X - Field.CaretWidth / 2, top.Y - height, Field.CaretWidth, height);
        var c = Field.CaretColor;
        ctx.DrawRect(RectTransform, rect, null, new RectF(0, 0, 1, 1), c.MultiplyAlpha(ctx.Alpha));
    }
}
