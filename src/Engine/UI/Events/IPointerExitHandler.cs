namespace Engine.UI;

/// <summary>Told when the pointer left this widget.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
