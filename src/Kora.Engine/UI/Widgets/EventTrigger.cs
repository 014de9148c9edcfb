/*
 * Relays pointer callbacks to per-event listener lists, so code can subscribe to them without
 * writing a component of its own. WantsEvent reports which handler interfaces the trigger claims,
 * judging drag and scroll by the listener counts at the moment it is asked. The On methods then
 * pass the event data on unchanged.
 */
using Kora.Engine.Core;
using Kora.Engine.Events;
using Kora.Engine.Input;

namespace Kora.Engine.UI;

/// <summary>
/// Pointer events as listener lists, for wiring in scene builders. Drag events are only claimed while
/// a drag listener is attached, so a trigger inside a scroll view does not stop it from scrolling.
/// </summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IConditionalHandler
{
    public GameEvent<PointerEventData> onPointerDown { get; } = new();
    public GameEvent<PointerEventData> onPointerUp { get; } = new();
    public GameEvent<PointerEventData> onPointerClick { get; } = new();
    public GameEvent<PointerEventData> onBeginDrag { get; } = new();
    public GameEvent<PointerEventData> onDrag { get; } = new();
    public GameEvent<PointerEventData> onEndDrag { get; } = new();
    public GameEvent<PointerEventData> onScroll { get; } = new();

    public bool WantsEvent(Type handlerInterface)
    {
        // The three drag interfaces are claimed together: one onEndDrag listener alone makes the
        // sum 1, so begin and drag are claimed too and the gesture stays with one handler.
        if (handlerInterface == typeof(IDragHandler) || handlerInterface == typeof(IBeginDragHandler) || handlerInterface == typeof(IEndDragHandler))
            return onBeginDrag.ListenerCount + onDrag.ListenerCount + onEndDrag.ListenerCount > 0;
        // Without a scroll listener the wheel is declined here, independently of the drag
        // listeners.
        if (handlerInterface == typeof(IScrollHandler)) return onScroll.ListenerCount > 0;
        // Press, release and click are claimed even with no listener attached.
        return true;
    }

    public void OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => onPointerUp.Invoke(eventData);
    public void OnPointerClick(PointerEventData eventData) => onPointerClick.Invoke(eventData);
    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => onDrag.Invoke(eventData);
    public void OnEndDrag(PointerEventData eventData) => onEndDrag.Invoke(eventData);
    public void OnScroll(PointerEventData eventData) => onScroll.Invoke(eventData);
}
