/*
 * Moves a slider at once or through a cached tween, which Reset kills and drops so the next
 * animated call builds a new one.
 */
namespace Game.UI;

/// <summary>One slider bar; animated changes reuse a single tween that is retargeted from the current value.</summary>
public sealed class LevelProgressController : Behaviour, IProgressBar
{
    private const float SlideDuration = 0.5f;

    [Authored] private Slider? _levelSlider;
    [NonSerialized] private Tweener<float>? _slideTween;

    public void Reset()
    {
        _slideTween?.Kill();
        _slideTween = null;
        if (_levelSlider is not null) _levelSlider.Value = 0f;
    }

    public float GetProgress() => _levelSlider?.Value ?? 0f;

    public void SetProgress(float progress, bool isWithAnimation)
    {
        if (_levelSlider is null) return;
        if (!isWithAnimation)
        {
            // A tween still running would overwrite the value set below.
            _slideTween?.Pause();
            _levelSlider.Value = progress;
            return;
        }
        if (_slideTween is not null)
        {
            _slideTween.ChangeValues(_levelSlider.Value, progress, SlideDuration);
            _slideTween.Restart();
            return;
        }
        // Auto-kill is off so the finished tween stays usable for the ChangeValues and Restart
        // path on later calls.
        _slideTween = _levelSlider.DOValue(progress, SlideDuration).SetAutoKill(false);
    }
}
