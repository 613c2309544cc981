namespace Engine.UI;

/// <summary>Told when the pointer went down and up on this widget.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
