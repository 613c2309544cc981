/*
 * Sends two sliders to the same target at different times: SetValue puts one there at once and
 * tweens the other after a delay, and the direction of the change decides which one leads.
 * _currentValue holds the target, not what the sliders draw during a tween. Writing to a slider
 * first kills the tweens on it, so a newer value replaces one that is running or still waiting.
 */
namespace KiruGames;

/// <summary>
/// A bar of two layered sliders: a change shows on one layer at once and the other follows after a
/// delay, so a loss or a gain stays readable for a moment.
/// </summary>
public class InGameLinearAbstractProgressBar : AbstractProgressBar
{
    [Authored] private Slider? _backSlider;
    [Authored] private Slider? _frontSlider;
    /// <summary>
    /// Slider value per second, since the tween is speed based: at 1, going from 0.2 to 0.7 takes
    /// 0.5 seconds after the delay.
    /// </summary>
    [Authored] private float _fillSpeed = 1f;
    [Authored] private float _backSliderDelay = 0.4f;
    [Authored] private float _showDuration = 0.3f;
    [Authored] private bool _useOneLayer;
    [Authored] private bool _hideAtStart;
    [Authored] private float _currentValue;

    protected override void Awake()
    {
        if (_hideAtStart) Hide(true);
        if (!_useOneLayer) _backSlider?.GameObject.SetActive(true);
        SetValueImmediately(_currentValue);
    }

    public override void SetValue(float value)
    {
        if (_useOneLayer)
        {
            AnimateSlider(_frontSlider, value, 0f);
        }
        else if (_currentValue < value)
        {
            // From 0.3 to 0.8 the back layer jumps and the front grows after it; a loss or an
            // equal value takes the other branch.
            SetSlider(_backSlider, value);
            AnimateSlider(_frontSlider, value, _backSliderDelay);
        }
        else
        {
            SetSlider(_frontSlider, value);
            AnimateSlider(_backSlider, value, _backSliderDelay);
        }
        // Stored last, because the comparison above needs the old value.
        _currentValue = Math.Clamp(value, 0f, 1f);
    }

    public override void SetValueImmediately(float value)
    {
        _currentValue = Math.Clamp(value, 0f, 1f);
        SetSlider(_backSlider, _currentValue);
        SetSlider(_frontSlider, _currentValue);
    }

    public override float GetValue() => _currentValue;

    public override Tween? Show()
    {
        GameObject.SetActive(true);
        return Transform.DOScale(Vector3.One, _showDuration).SetEase(Ease.OutBack);
    }

    public override Tween? Hide(bool withoutAnimation)
    {
        if (withoutAnimation)
        {
            GameObject.SetActive(false);
            Transform.LocalScale = Vector3.Zero;
            return null;
        }
        return Transform.DOScale(Vector3.Zero, _showDuration).OnComplete(() => GameObject.SetActive(false));
    }

    public override void Reset() => SetValueImmediately(0f);

    private static void SetSlider(Slider? slider, float value)
    {
        if (slider is null) return;
        // A tween left alive would overwrite the value on a later frame.
        Tweens.Kill(slider);
        slider.Value = value;
    }

    private void AnimateSlider(Slider? slider, float value, float delay)
    {
        if (slider is null) return;
        Tweens.Kill(slider);
        slider.DOValue(value, _fillSpeed).SetSpeedBased().SetEase(Ease.Linear).SetDelay(delay);
    }
}
