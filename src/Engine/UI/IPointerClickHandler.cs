namespace Engine.UI;

/// <summary>Implemented by a component of an overlay element (or of an ancestor) that is told when a pointer goes down and up on the element without dragging.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
