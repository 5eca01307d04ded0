namespace Engine.UI;

/// <summary>Implemented by a component of an overlay element (or of an ancestor) that is told when a pointer goes down on the element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
