using Kora.Engine.Core;
using Kora.Engine.Events;
using Kora.Engine.Input;

namespace Kora.Engine.UI;

/// <summary>Tint colours of a control's target graphic by state.</summary>
public sealed class ColorBlock
{
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
}

/// <summary>A clickable control: raises <see cref="onClick"/> on a click while interactable, tints its target while pressed or disabled.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _pressed;

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic tinted by state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; } = new();
    public GameEvent onClick { get; } = new();

    public bool IsPressed => _pressed;

    /// <summary>Interactable, running, and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnDisable()
    {
        _pressed = false;
        ApplyTint();
    }

    protected override void Update() => ApplyTint();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    private void ApplyTint()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.TintColor = !IsInteractable() && IsActiveAndEnabled ? Colors.DisabledColor
            : _pressed ? Colors.PressedColor : Colors.NormalColor;
    }
}
