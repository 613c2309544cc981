namespace Engine.UI;

/// <summary>Told when the pointer went down on this widget.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
