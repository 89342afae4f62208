namespace Tallygrid.Engine.Input;

// Pointer handlers. A component takes an event by implementing the interface; the event system
// looks for the first object, from the hit graphic's object upwards, that has an active component
// implementing it, and calls every such component of that object (in component order).

/// <summary>The pointer was pressed over this object or a child of it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The press this object took ended (released, or taken over by a drag).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A press began and ended over this object, without a drag taking it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>A press began under this drag handler: it may stop any movement of its own.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

/// <summary>The pointer moved past the drag threshold while pressed.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>The pointer moved during a drag (also right after the drag began).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>The pointer was released after a drag.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The wheel turned over this object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
