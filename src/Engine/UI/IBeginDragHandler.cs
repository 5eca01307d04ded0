namespace Engine.UI;

/// <summary>Implemented by a component of an overlay element (or of an ancestor) that is told when a drag that started on the element passes the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
