namespace Engine.UI;

/// <summary>Told when the pointer started dragging from this widget.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
