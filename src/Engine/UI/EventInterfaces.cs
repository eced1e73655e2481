namespace Fidgetorium.Engine.UI;

// Pointer events a component can receive from the interface event system. A component receives an
// event when its object (or, failing that, the nearest parent implementing the same interface) is
// under the pointer; see EventSystem for the exact rules.

/// <summary>The pointer went down on this widget.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>The pointer that went down on this widget went up (anywhere).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Down and up on this widget, without a drag taking the pointer away in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>The pointer moved over this widget or one of its children.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

/// <summary>The pointer left this widget and its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>A drag may start from this widget (sent on pointer down); may turn off the drag threshold.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }

/// <summary>The pointer moved past the drag threshold after going down on this widget.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>The pointer moved during a drag of this widget; <see cref="PointerEventData.Delta"/> is this frame's move.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>The drag of this widget ended (pointer up).</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>The mouse wheel turned over this widget.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }
