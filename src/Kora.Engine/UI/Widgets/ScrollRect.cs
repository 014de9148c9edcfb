/*
 * Turns pointer drags, wheel notches and normalized positions into changes of the content's
 * AnchoredPosition. The drag handlers move the content directly, while Update does the gliding,
 * samples the drag speed, clamps again between drags and raises the change event. Clamping goes
 * through CalculateOffset, which compares both rectangles in viewport space and returns the
 * correction for a planned move. OnBeginDrag must store the start points before OnDrag has any
 * effect. Velocity links the two halves: a drag fills it and Update spends it after release.
 */
using System.Numerics;
using Kora.Engine.Core;
using Kora.Engine.Events;
using Kora.Engine.Input;

namespace Kora.Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by drag and by wheel. With <see cref="MovementType"/>
/// Clamped the content never leaves the viewport's edges; with inertia a released drag keeps gliding and
/// slows down with game time. Taps on buttons inside still click: only a drag past the event system's
/// threshold scrolls, and that cancels the click.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum Movement { Unrestricted, Clamped }

    /// <summary>
    /// Start points of the drag. OnDrag works from these and not from the previous event, so
    /// clamping at an edge never shifts the content against the pointer.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last Update; it means nothing until _hasPrev is true.
    /// </summary>
    private Vector2 _prevPosition;
    private bool _hasPrev;
    private bool _dragging;

    public RectTransform? Content { get; set; }
    /// <summary>The visible window onto the content; this object when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public Movement MovementType { get; set; } = Movement.Clamped;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    public Vector2 Velocity { get; set; }
    public GameEvent<Vector2> onValueChanged { get; } = new();

    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? RectTransform;

    /// <summary>
    /// A press that may become a drag stops a running glide, even if no drag follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null) return;
        // Uses the press point, not the current one, so the distance spent reaching the drag
        // threshold is made up on the first OnDrag.
        _pointerStart = ToView(eventData.PressPosition);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content == null || !_dragging) return;
        var delta = ToView(eventData.Position) - _pointerStart;
        var position = _contentStart + delta;
        // CalculateOffset measures the content where it is now, so it needs the planned move
        // relative to the current position, not to _contentStart.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Velocity is left as sampled, which is what lets Update carry on with a glide.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null) return;
        var notches = eventData.ScrollDelta;
        // Wheel away from the user shows what is above (or, scrolling only sideways, what is on the left).
        var delta = Vertical ? new Vector2(0, -notches) : new Vector2(notches, 0);
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == Movement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        // A wheel step replaces a glide instead of adding to it.
        Velocity = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        // A drag flag left set would keep Update from gliding and clamping after the object is
        // enabled again.
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected override void Update()
    {
        if (Content == null) return;
        var dt = Time.Delta;
        var position = Content.AnchoredPosition;
        if (dt > 0 && !_dragging)
        {
            var v = Velocity;
            if (Inertia && v != Vector2.Zero)
            {
                // The power makes the decay independent of frame rate: at 0.135, a speed of 1000
                // falls to 135 after one second, in however many steps.
                v *= MathF.Pow(DecelerationRate, dt);
                // Exponential decay never reaches zero by itself, so speeds under one unit per
                // second are cut off.
                if (MathF.Abs(v.X) < 1) v.X = 0;
                if (MathF.Abs(v.Y) < 1) v.Y = 0;
                position += v * dt;
            }
            else v = Vector2.Zero;
            // Runs with zero velocity too, so content is pulled back when it or the viewport has
            // changed size.
            if (MovementType == Movement.Clamped)
            {
                var offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
                // Only the axis that hit an edge stops; the other keeps gliding.
                if (offset.X != 0) v.X = 0;
                if (offset.Y != 0) v.Y = 0;
            }
            Velocity = v;
            SetContentAnchoredPosition(position);
        }
        // Needs a previous position and a positive dt, since the speed is distance divided by
        // time.
        if (_dragging && Inertia && dt > 0 && _hasPrev)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Smooths the sampled speed: a 0.02 s frame blends in 20 percent of the new value, and
            // 0.1 s or more replaces it. Holding the pointer still therefore drains the speed
            // before release.
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(1f, dt * 10));
        }
        // Comparing positions here catches moves from any source, at most once per Update.
        // _prevPosition is stored after the call, so a handler that moves the content does not
        // trigger another event by that move.
        if (_hasPrev && Content.AnchoredPosition != _prevPosition) onValueChanged.Invoke(NormalizedPosition);
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
    }

    /// <summary>
    /// Viewport space stays put while the content moves, so pointer distances are not affected by
    /// the scrolling itself.
    /// </summary>
    private Vector2 ToView(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, ViewRect.CanvasToLocal);

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        // A locked axis keeps its current value, whatever the caller worked out for it.
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        Content.AnchoredPosition = position;
    }

    /// <summary>Viewport and content bounds in viewport space; content at least as large as the viewport.</summary>
    private (RectF view, RectF content) Bounds()
    {
        var view = ViewRect.Rect;
        if (Content == null) return (view, view);
        // Row-vector order: content local to canvas first, then canvas to viewport local.
        var toView = Content.LocalToCanvas * ViewRect.CanvasToLocal;
        var r = Content.Rect;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), toView);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), toView);
        var min = Vector2.Min(a, b); var max = Vector2.Max(a, b);
        var size = max - min; var center = (min + max) / 2;
        var pivot = Content.Pivot;
        // Content smaller than the view sits where its pivot says.
        if (view.Width > size.X) { center.X -= (view.Width - size.X) * (pivot.X - 0.5f); size.X = view.Width; }
        // Example: in a view from 0 to 400, content from 100 to 400 with pivot 1 has its centre
        // moved from 250 to 200 and becomes 0 to 400. The padding goes below, so the content stays
        // at the top.
        if (view.Height > size.Y) { center.Y -= (view.Height - size.Y) * (pivot.Y - 0.5f); size.Y = view.Height; }
        return (view, new RectF(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y));
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to stay clamped.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == Movement.Unrestricted) return offset;
        var (view, content) = Bounds();
        // Bounds gives the present position; adding delta tests the move before it is made.
        var min = content.Min + delta; var max = content.Max + delta;
        if (Horizontal)
        {
            var maxOffset = view.XMax - max.X; var minOffset = view.X - min.X;
            // A gap on the left gives a negative minOffset: view 0 to 400 and content 0 to 1000
            // moved by 30 yields -30. The tolerance keeps rounding noise from counting as an edge
            // hit, which would stop a glide.
            if (minOffset < -0.001f) offset.X = minOffset; else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            var maxOffset = view.YMax - max.Y; var minOffset = view.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset; else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>Scroll position per axis: 0 left/bottom, 1 right/top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    private float GetNormalized(int axis)
    {
        var (view, content) = Bounds();
        var hidden = content.Size - view.Size;
        var h = axis == 0 ? hidden.X : hidden.Y;
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? content.X : content.Y;
        // With nothing hidden there is no range to divide by, so the answer is just one end or the
        // other. Missing content also lands here and gives 0.
        if (h <= 0.001f) return viewMin > contentMin + 0.001f ? 1 : 0;
        // Example: view 0 to 400 and content -600 to 400 hide 600 units, and (0 + 600) / 600 is 1,
        // the top. Unrestricted movement can give values outside 0 to 1.
        return (viewMin - contentMin) / h;
    }

    /// <summary>
    /// Inverse of GetNormalized: finds where the content's lower edge must be and shifts it there.
    /// The value is not clamped, and the Horizontal and Vertical switches are not consulted.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        var (view, content) = Bounds();
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        var contentMinTarget = (axis == 0 ? view.X : view.Y) - value * hidden;
        var shift = contentMinTarget - (axis == 0 ? content.X : content.Y);
        if (MathF.Abs(shift) < 0.001f) return;
        var ap = Content.AnchoredPosition;
        Content.AnchoredPosition = axis == 0 ? ap with { X = ap.X + shift } : ap with { Y = ap.Y + shift };
        Velocity = Vector2.Zero;
    }
}
