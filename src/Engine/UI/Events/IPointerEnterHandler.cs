namespace Engine.UI;

/// <summary>Told when the pointer moved onto this widget.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
