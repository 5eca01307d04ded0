namespace Engine.UI;

/// <summary>Implemented by a component of an overlay element (or of an ancestor) that is told when the pointer moves while dragging from the element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
