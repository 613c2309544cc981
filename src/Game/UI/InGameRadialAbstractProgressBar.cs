/*
 * Keeps a fill value from 0 to 1 and draws it as an arc on the renderer's material. Awake stores
 * the rest position and the material first, because the calls after it use both. Tweens on the
 * material fill the ring while those on the transform move and scale the bar, so the two can run
 * and be killed separately. Showing the bar empties it at the start, hiding it empties it at the
 * end.
 */
namespace KiruGames;

/// <summary>
/// A ring drawn by a material whose "_Arc2" is the unfilled angle in degrees; sources and the trash
/// time their work with it.
/// </summary>
public class InGameRadialAbstractProgressBar : AbstractProgressBar
{
    public const string Arc2Property = "_Arc2";

    [Authored] private Renderer? _progressBar;
    [Authored] private float _moveUpAmount = 1f;
    [Authored] private float _scaleUpFactor = 1f;
    [Authored] private float _showDuration = 0.15f;
    [Authored] private bool _hideAtStart;
    [Authored] private float _currentValue;
    [NonSerialized] private Material? _progressBarMaterial;
    [NonSerialized] private Vector3 _initialLocalPosition;

    /// <summary>The unfilled angle the material draws now.</summary>
    public float Arc2 => _progressBarMaterial?.GetFloat(Arc2Property) ?? 360f;

    protected override void Awake()
    {
        _initialLocalPosition = Transform.LocalPosition;
        _progressBarMaterial = _progressBar?.Material;
        SetValueImmediately(_currentValue);
        if (_hideAtStart) Hide(true);
        else Show();
    }

    /// <summary>Radial bars fill over a duration; a plain value changes nothing.</summary>
    public override void SetValue(float value)
    {
    }

    /// <summary>Stores the value at once and draws the ring filling to it over <paramref name="duration"/>, linearly.</summary>
    public void SetValue(float value, float duration)
    {
        // Stored even without a material, and GetValue returns the target while the ring is still
        // filling.
        _currentValue = Math.Clamp(value, 0f, 1f);
        if (_progressBarMaterial is null) return;
        Tweens.Kill(_progressBarMaterial);
        _progressBarMaterial.DOFloat(ArcOf(_currentValue), Arc2Property, duration).SetEase(Ease.Linear);
    }

    public override void SetValueImmediately(float value)
    {
        // A running fill would otherwise draw over the value set here.
        if (_progressBarMaterial is not null) Tweens.Kill(_progressBarMaterial);
        _currentValue = Math.Clamp(value, 0f, 1f);
        _progressBarMaterial?.SetFloat(Arc2Property, ArcOf(_currentValue));
    }

    public override float GetValue() => _currentValue;

    public override Tween? Show()
    {
        // A caller that wants another value must set it after this call, not before.
        SetValueImmediately(0f);
        GameObject.SetActive(true);
        Tweens.Kill(Transform);
        // The target is counted from the stored rest position, so repeated calls do not push the
        // bar higher each time.
        return Tweens.Sequence()
            .Append(Transform.DOLocalMove(_initialLocalPosition + Vector3.UnitY * _moveUpAmount, _showDuration).SetEase(Ease.OutBack))
            .Join(Transform.DOScale(_scaleUpFactor, _showDuration).SetEase(Ease.OutBack));
    }

    public override Tween? Hide(bool withoutAnimation)
    {
        Tweens.Kill(Transform);
        if (withoutAnimation)
        {
            GameObject.SetActive(false);
            Transform.LocalScale = Vector3.Zero;
            Transform.LocalPosition = _initialLocalPosition;
            SetValueImmediately(0f);
            return null;
        }
        return Tweens.Sequence()
            .Append(Transform.DOLocalMove(_initialLocalPosition, _showDuration).SetEase(Ease.InBack))
            .Join(Transform.DOScale(0f, _showDuration).SetEase(Ease.InBack))
            .OnComplete(() =>
            {
                // Emptied only once the shrink has finished, so the ring keeps its last fill while
                // it can still be seen.
                SetValueImmediately(0f);
                GameObject.SetActive(false);
            });
    }

    public override void Reset() => SetValueImmediately(0f);

    /// <summary>
    /// A value of 0 leaves 360 degrees unfilled, 0.25 leaves 270 and 1 leaves none.
    /// </summary>
    private static float ArcOf(float value) => (1f - value) * 360f;
}
