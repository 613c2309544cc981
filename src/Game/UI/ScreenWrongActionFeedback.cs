namespace Game.UI;

/// <summary>A border round the screen that flashes to say "that did not work".</summary>
public sealed class ScreenWrongActionFeedback : Singleton<ScreenWrongActionFeedback>
{
    [Authored] private Image? _border;
    [Authored] private float _borderMaxAlpha = 1f;
    [Authored] private float _showDuration = 0.15f;
    [Authored] private float _hideDuration = 0.35f;
    [NonSerialized] private Sequence? _fadeSequence;

    /// <summary>The border's current opacity.</summary>
    public float Alpha => _border?.Color.A ?? 0f;

    /// <summary>The opacity a full-intensity flash reaches.</summary>
    public float BorderMaxAlpha => _borderMaxAlpha;

    /// <inheritdoc />
    protected override void Start()
    {
        if (_border is not null) _border.Color = _border.Color with { A = 0f };
    }

    /// <summary>Shows the border fully and leaves it shown.</summary>
    public void Show() => Show(1f, -1f);

    /// <summary>Shows the border at an intensity and leaves it shown.</summary>
    public void Show(float intensity) => Show(intensity, -1f);

    /// <summary>Flashes the border fully and fades it straight out.</summary>
    public void ShowAndHide() => Show(1f, 0f);

    /// <summary>Fades the border to intensity × maximum; then, for a hideAfter of 0 or more, waits that long and fades it out.</summary>
    public void Show(float intensity, float hideAfter)
    {
        if (_border is null) return;
        _fadeSequence?.Kill();
        var sequence = Tweens.Sequence();
        sequence.Append(_border.DOFade(Math.Clamp(intensity, 0f, 1f) * _borderMaxAlpha, _showDuration));
        if (hideAfter > 0f || MathF.Abs(hideAfter) < 1e-6f)
        {
            sequence.AppendInterval(hideAfter);
            sequence.Append(_border.DOFade(0f, _hideDuration));
        }
        _fadeSequence = sequence;
    }

    /// <summary>Fades the border out.</summary>
    public void Hide()
    {
        if (_border is null) return;
        _fadeSequence?.Kill();
        _fadeSequence = Tweens.Sequence().Append(_border.DOFade(0f, _hideDuration));
    }

    /// <summary>Sets the opacity of a full flash, kept within 0..1.</summary>
    public void SetBorderMaxAlpha(float value) => _borderMaxAlpha = Math.Clamp(value, 0f, 1f);
}
