namespace Engine;

/// <summary>A pressable widget: <see cref="OnClick"/> is raised once per press released over it, while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [NonSerialized] private UiEvent? _onClick;

    /// <summary>Raised on click; listeners are not copied by Instantiate.</summary>
    public UiEvent OnClick => _onClick ??= new UiEvent();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Raises the click as if the player had pressed the button.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
    }
}
