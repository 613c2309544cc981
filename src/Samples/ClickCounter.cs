namespace Samples;

/// <summary>A number that goes up by one on each click; the text shows it.</summary>
public sealed class ClickCounter : Selectable, IPointerClickHandler
{
    [Authored] private Text? _label;
    [Authored] private int _count;

    [NonSerialized] private UiEvent<int>? _onCounted;

    /// <summary>Raised with the new count after each click.</summary>
    public UiEvent<int> OnCounted => _onCounted ??= new UiEvent<int>();

    public int Count => _count;

    protected override void Awake()
    {
        base.Awake();
        Show();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        AudioSystem.Current.PlayUiClick();
        _count++;
        Show();
        OnCounted.Invoke(_count);
    }

    // Only on a change, never per frame: the text re-lays out when its value changes.
    private void Show()
    {
        if (_label.IsAlive()) _label!.Value = _count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
