namespace Snackwick.Engine;

/// <summary>Receives the press of a pointer over its object (or a child without its own handler).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Receives the release of a pointer that was pressed on its object, wherever it is released.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Receives a release over the same object the press went to (no click once a drag moved the press elsewhere).</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Receives pointer moves after a drag has begun.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>Receives the start of a drag: the first move past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>Receives the release that ends a drag.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>Called on the drag target at the press, before any drag; may clear <see cref="PointerEventData.useDragThreshold"/>.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

/// <summary>Receives the mouse entering its object's raycast targets.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>Receives the mouse leaving its object's raycast targets.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>Receives selection by <see cref="EventSystem.SetSelectedGameObject"/>.</summary>
public interface ISelectHandler { void OnSelect(PointerEventData? eventData); }

/// <summary>Receives the loss of selection.</summary>
public interface IDeselectHandler { void OnDeselect(PointerEventData? eventData); }
