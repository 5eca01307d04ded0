namespace Engine.UI;

/// <summary>Implemented by a component of an overlay element (or of an ancestor) that is told when the pointer that dragged from the element is released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
