namespace Engine.UI;

/// <summary>Told when the pointer moved while dragging from this widget.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
