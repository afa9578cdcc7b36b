namespace Vantreo.Engine;

// Pointer events reach the first component up the hierarchy from the topmost graphic under the pointer
// that implements the matching interface.

public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Raised on pointer-up over the element that got the pointer-down, when the pointer was not dragged past the threshold.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

/// <summary>Called on pointer-down for the element that will get the drag; it may turn the drag threshold off
/// (<see cref="PointerEvent.UseDragThreshold"/>) so dragging starts with the first movement (a thumb stick).</summary>
public interface IInitializeDragHandler { void OnInitializeDrag(PointerEvent e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }

public interface IDragHandler { void OnDrag(PointerEvent e); }

public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

public interface IScrollHandler { void OnScroll(PointerEvent e); }
