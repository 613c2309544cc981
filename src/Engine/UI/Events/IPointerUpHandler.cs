namespace Engine.UI;

/// <summary>Told when the pointer went up after going down on this widget.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
