namespace Engine.UI;

/// <summary>
/// Base of the widgets the player presses: interactable flag (also switched off by a canvas group
/// above), and colour tints of the target graphic for normal, hovered, pressed and disabled states.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [Authored] private bool _interactable = true;
    [Authored] private Graphic? _targetGraphic;
    [Authored] private Color _normalColor = Color.White;
    [Authored] private Color _highlightedColor = new(0.95f, 0.95f, 0.95f, 1f);
    [Authored] private Color _pressedColor = new(0.8f, 0.8f, 0.8f, 1f);
    [Authored] private Color _disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [Authored] private float _pressedScale = 1f;
    [Authored] private float _fadeDuration = 0.1f;

    [NonSerialized] private bool _pointerInside;
    [NonSerialized] private bool _pointerDown;
    [NonSerialized] private Color _tintTarget = Color.White;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by state; the object's own graphic when not authored.</summary>
    public Graphic? TargetGraphic { get => _targetGraphic; set => _targetGraphic = value; }

    public Color NormalColor { get => _normalColor; set => _normalColor = value; }

    public Color HighlightedColor { get => _highlightedColor; set => _highlightedColor = value; }

    public Color PressedColor { get => _pressedColor; set => _pressedColor = value; }

    public Color DisabledColor { get => _disabledColor; set => _disabledColor = value; }

    /// <summary>Scale while pressed (1 = none); a small squash makes presses feel physical.</summary>
    public float PressedScale { get => _pressedScale; set => _pressedScale = value; }

    /// <summary>Seconds a tint takes to settle after release or hover; a press tints at once.</summary>
    public float FadeDuration { get => _fadeDuration; set => _fadeDuration = MathF.Max(0f, value); }

    public bool IsPressed => _pointerDown;

    /// <summary>Whether the widget reacts: its own flag and every canvas group above allow it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        var graphic = _targetGraphic ?? GameObject.GetComponent<Graphic>();
        return graphic is null || graphic.GroupInteractable;
    }

    protected override void Awake()
    {
        _targetGraphic ??= GameObject.GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void Update()
    {
        if (_targetGraphic is null) return;
        var current = _targetGraphic.TintColor;
        if (current == _tintTarget) return;
        var step = _fadeDuration <= 0f ? 1f : Time.UnscaledDeltaTime / _fadeDuration;
        _targetGraphic.TintColor = MoveTowards(current, _tintTarget, step);
    }

    private static Color MoveTowards(Color from, Color to, float step)
    {
        static float Move(float a, float b, float d) => MathF.Abs(b - a) <= d ? b : a + MathF.Sign(b - a) * d;
        return new Color(Move(from.R, to.R, step), Move(from.G, to.G, step), Move(from.B, to.B, step), Move(from.A, to.A, step));
    }

    protected override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var tint = !_interactable ? _disabledColor : _pointerDown ? _pressedColor : _pointerInside ? _highlightedColor : _normalColor;
        _tintTarget = tint;
        // Presses show at once; everything else settles over the fade (done in Update while enabled).
        if (_targetGraphic is not null && (_pointerDown || _fadeDuration <= 0f || !IsActiveAndEnabled)) _targetGraphic.TintColor = tint;
        // A squash drawn about the centre; the transform's own scale stays free for tweens.
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect is not null) rect._pressScale = _pointerDown && IsInteractable() ? _pressedScale : 1f;
    }
}
