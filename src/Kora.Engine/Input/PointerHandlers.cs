namespace Kora.Engine.Input;

/// <summary>Marker of every component that reacts to routed pointer events.</summary>
public interface IEventSystemHandler { }

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>Told at press time that a drag may follow (a scroll view stops its inertia here).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>
/// A handler that only wants some kinds of events (an event trigger without drag listeners must not
/// steal drags from the scroll view it sits in).
/// </summary>
public interface IConditionalHandler
{
    bool WantsEvent(Type handlerInterface);
}

/// <summary>What the event system sends keys and text to.</summary>
public interface IFocusable
{
    bool CanFocus { get; }
    void OnFocusGained();
    void OnFocusLost();
    void OnTextInput(string text);
    void OnKey(Key key);
}
