namespace Engine.UI;

/// <summary>A pressable widget: <see cref="OnClick"/> is raised once per press released over it, while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [Authored] private List<UiCall> _onClickCalls = new();

    [NonSerialized] private UiEvent? _onClick;

    /// <summary>Raised on click; listeners are not copied by Instantiate.</summary>
    public UiEvent OnClick => _onClick ??= new UiEvent();

    /// <summary>Calls authored in scene data, made on each click before the listeners.</summary>
    public List<UiCall> OnClickCalls => _onClickCalls;

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Raises the click as if the player had pressed the button.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        AudioSystem.Current.PlayUiClick();
        for (var i = 0; i < _onClickCalls.Count; i++) _onClickCalls[i].Invoke();
        OnClick.Invoke();
    }
}
