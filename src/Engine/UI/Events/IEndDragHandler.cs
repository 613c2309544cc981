namespace Engine.UI;

/// <summary>Told when the pointer was released after dragging from this widget.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
