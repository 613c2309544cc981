namespace Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; its graphic (a check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Authored] private bool _isOn = true;
    [Authored] private Graphic? _graphic;

    [Authored] private List<UiCall> _onValueChangedCalls = new();

    /// <summary>Calls authored in scene data, made on each change before the listeners.</summary>
    public List<UiCall> OnValueChangedCalls => _onValueChangedCalls;

    [NonSerialized] private UiEvent<bool>? _onValueChanged;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public UiEvent<bool> OnValueChanged => _onValueChanged ??= new UiEvent<bool>();

    /// <summary>The graphic shown only while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ApplyGraphic();
        }
    }

    /// <summary>The state; setting a different value raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ApplyGraphic();
            for (var i = 0; i < _onValueChangedCalls.Count; i++) _onValueChangedCalls[i].Invoke(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising the change.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ApplyGraphic();
    }

    protected override void Awake()
    {
        base.Awake();
        ApplyGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        AudioSystem.Current.PlayUiClick();
        IsOn = !IsOn;
    }

    private void ApplyGraphic()
    {
        if (_graphic is not null) _graphic.Enabled = _isOn;
    }
}
