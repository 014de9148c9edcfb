using System.Numerics;
using Kora.Engine.Core;
using Kora.Engine.Events;

namespace Kora.Engine.Input;

/// <summary>
/// Routes one pointer, the wheel, keys and text. A press is hit-tested front to back; it captures the
/// pointer, so the release and the drag go to what was pressed even after the pointer leaves it.
/// A click needs the release over the same handler and no drag; a drag starts once the pointer has moved
/// <see cref="DragThreshold"/> canvas units from the press. Keys and text go to the focused object.
/// </summary>
public sealed class EventSystem
{
    private sealed class PressEntry
    {
        public GameObject Receiver = null!;
        public GameObject? PressObject;
        public GameObject? ClickObject;
        public bool UpSent;
    }

    private readonly IRaycaster _raycaster;
    private readonly List<RaycastHit> _hits = new();
    private readonly List<PressEntry> _pressed = new();
    private PointerEventData? _data;
    private bool _down;
    private Vector2 _lastWindow;
    private Vector2 _lastCanvas;
    private double _time;

    public EventSystem(IRaycaster raycaster) => _raycaster = raycaster;

    /// <summary>Canvas units the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>What keys and text go to (an input field while it is being edited).</summary>
    public IFocusable? Focused { get; private set; }

    public bool IsPointerDown => _down;
    public Vector2 PointerCanvasPosition => _lastCanvas;
    /// <summary>The event data of the current press, or null while the pointer is up.</summary>
    public PointerEventData? CurrentPress => _down ? _data : null;

    /// <summary>Keys pressed while nothing has the focus.</summary>
    public GameEvent<Key> KeyPressed { get; } = new();

    /// <summary>Every target under the point, front to back, including those that pass.</summary>
    public List<RaycastHit> RaycastAll(Vector2 canvasPoint)
    {
        var list = new List<RaycastHit>();
        _raycaster.RaycastAll(canvasPoint, list);
        return list;
    }

    /// <summary>Every target under the event's pointer position, front to back.</summary>
    public List<RaycastHit> RaycastAll(PointerEventData eventData) => RaycastAll(eventData.Position);

    /// <summary>The targets that receive an event at the point: up to and including the first that stops.</summary>
    public List<GameObject> Receivers(Vector2 canvasPoint)
    {
        _hits.Clear();
        _raycaster.RaycastAll(canvasPoint, _hits);
        var result = new List<GameObject>();
        foreach (var h in _hits)
        {
            if (h.Filter == InputFilter.Ignore) continue;
            result.Add(h.GameObject);
            if (h.Filter == InputFilter.Stop) break;
        }
        return result;
    }

    public void SetFocus(IFocusable? target)
    {
        if (ReferenceEquals(Focused, target)) return;
        var old = Focused;
        Focused = null;
        old?.OnFocusLost();
        if (target != null && target.CanFocus)
        {
            Focused = target;
            target.OnFocusGained();
        }
    }

    /// <summary>Processes one input sample. <paramref name="toCanvas"/> maps window pixels to canvas units.</summary>
    public void Process(InputFrame frame, Func<Vector2, Vector2> toCanvas, double time)
    {
        _time = time;
        if (frame.PointerPosition is { } px) _lastWindow = px;
        var canvas = toCanvas(_lastWindow);

        // Keys typed before a press in the same frame belong to what had the focus then: a child who types
        // the answer and taps "check" at once on a slow machine must not lose the last letter.
        if (Focused is Component fc && (fc.IsDestroyed || !fc.IsActiveAndEnabled)) SetFocus(null);
        if (Focused != null && !Focused.CanFocus) SetFocus(null);
        if (frame.Text.Length > 0 && Focused != null) Focused.OnTextInput(frame.Text.ToString());
        foreach (var key in frame.KeysPressed)
        {
            if (Focused != null) Focused.OnKey(key);
            else KeyPressed.Invoke(key);
        }

        if (!_down && frame.PointerDown) Press(canvas);
        else if (_down && frame.PointerDown) Move(canvas);
        else if (_down && !frame.PointerDown) { Move(canvas); Release(canvas); }
        _lastCanvas = canvas;

        if (frame.WheelDelta != 0) Scroll(canvas, frame.WheelDelta);
    }

    private PointerEventData NewData(Vector2 canvas) => new()
    {
        Position = canvas,
        WindowPosition = _lastWindow,
        PressPosition = canvas,
        PressTime = _time,
    };

    private void Press(Vector2 canvas)
    {
        _down = true;
        _pressed.Clear();
        var data = _data = NewData(canvas);
        data.EligibleForClick = true;
        var receivers = Receivers(canvas);
        data.PointerCurrentRaycast = receivers.FirstOrDefault();

        var downObjects = new HashSet<GameObject>();
        foreach (var r in receivers)
        {
            var entry = new PressEntry { Receiver = r, ClickObject = ExecuteEvents.GetHandlerObject<IPointerClickHandler>(r) };
            var downTarget = ExecuteEvents.GetHandlerObject<IPointerDownHandler>(r);
            if (downTarget != null && downObjects.Add(downTarget))
                ExecuteEvents.Execute<IPointerDownHandler>(downTarget, h => h.OnPointerDown(data));
            entry.PressObject = downTarget ?? entry.ClickObject;
            if (entry.PressObject != null && _pressed.Any(p => p.PressObject == entry.PressObject)) entry.PressObject = null;
            _pressed.Add(entry);
            if (data.PointerDrag == null)
                data.PointerDrag = ExecuteEvents.GetHandlerObject<IDragHandler>(r);
        }
        data.PointerPress = _pressed.Select(p => p.PressObject).FirstOrDefault(p => p != null);
        if (data.PointerDrag != null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));

        // The first receiver that can take the focus gets it (a pass-through overlay in front does not).
        IFocusable? focus = null;
        foreach (var r in receivers)
            if ((focus = FindFocusable(r)) != null) break;
        SetFocus(focus);
    }

    private static IFocusable? FindFocusable(GameObject start)
    {
        for (var g = start; g != null; g = g.Parent)
            foreach (var c in g.Components)
                if (c is IFocusable f && c.IsActiveAndEnabled && f.CanFocus) return f;
        return null;
    }

    private void Move(Vector2 canvas)
    {
        var data = _data!;
        data.Delta = canvas - _lastCanvas;
        data.Position = canvas;
        data.WindowPosition = _lastWindow;
        if (data.PointerDrag == null || data.PointerDrag.IsDestroyed) return;

        var began = false;
        if (!data.Dragging)
        {
            if (Vector2.Distance(canvas, data.PressPosition) < DragThreshold) return;
            data.Dragging = began = true;
            data.EligibleForClick = false;
            // The pressed widgets give up the press: a drag never ends in a click.
            foreach (var p in _pressed)
            {
                if (p.PressObject == null || p.UpSent || p.PressObject == data.PointerDrag) continue;
                p.UpSent = true;
                ExecuteEvents.Execute<IPointerUpHandler>(p.PressObject, h => h.OnPointerUp(data));
            }
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
        }
        if (began || data.Delta != Vector2.Zero)
            ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
    }

    private void Release(Vector2 canvas)
    {
        _down = false;
        var data = _data!;
        data.Position = canvas;
        var receivers = Receivers(canvas);
        data.PointerCurrentRaycast = receivers.FirstOrDefault();
        var clickTargets = new HashSet<GameObject>();
        foreach (var r in receivers)
            if (ExecuteEvents.GetHandlerObject<IPointerClickHandler>(r) is { } c) clickTargets.Add(c);
        // A release where the press was still counts for what was pressed, even when the widget
        // shrank under the finger meanwhile (buttons that scale down while held).
        if (!data.Dragging && Vector2.Distance(canvas, data.PressPosition) < DragThreshold)
            foreach (var p in _pressed)
                if (p.ClickObject != null && !p.ClickObject.IsDestroyed && p.ClickObject.ActiveInHierarchy) clickTargets.Add(p.ClickObject);

        foreach (var p in _pressed)
        {
            if (p.PressObject != null && !p.UpSent)
            {
                p.UpSent = true;
                ExecuteEvents.Execute<IPointerUpHandler>(p.PressObject, h => h.OnPointerUp(data));
            }
        }
        if (data.EligibleForClick)
        {
            var clicked = new HashSet<GameObject>();
            foreach (var p in _pressed)
            {
                if (p.ClickObject == null || !clickTargets.Contains(p.ClickObject) || !clicked.Add(p.ClickObject)) continue;
                ExecuteEvents.Execute<IPointerClickHandler>(p.ClickObject, h => h.OnPointerClick(data));
            }
        }
        if (data.Dragging && data.PointerDrag != null)
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        data.Dragging = false;
        data.PointerPress = null;
        _pressed.Clear();
    }

    private void Scroll(Vector2 canvas, float notches)
    {
        var data = NewData(canvas);
        data.ScrollDelta = notches;
        var receivers = Receivers(canvas);
        data.PointerCurrentRaycast = receivers.FirstOrDefault();
        var done = new HashSet<GameObject>();
        foreach (var r in receivers)
        {
            var target = ExecuteEvents.GetHandlerObject<IScrollHandler>(r);
            if (target != null && done.Add(target))
                ExecuteEvents.Execute<IScrollHandler>(target, h => h.OnScroll(data));
        }
    }
}
