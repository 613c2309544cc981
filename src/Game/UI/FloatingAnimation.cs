/*
 * Bobs the object with one endless relative tween from Start until OnDestroy kills it, which keeps
 * it off a destroyed transform.
 */
namespace Game.UI;

/// <summary>An endless bob of the object along a direction.</summary>
public sealed class FloatingAnimation : Behaviour
{
    [Authored] private Vector3 _direction = new(0f, 0f, 1f);
    [Authored] private Ease _easeType = Ease.InCubic;
    /// <summary>
    /// Multiplies the direction, which is not normalised: (0, 0, 2) times 1.5 travels 3 units.
    /// </summary>
    [Authored] private float _moveAmount = 1f;
    [Authored] private float _stepDuration = 0.6f;
    [NonSerialized] private Tween? _float;

    /// <inheritdoc />
    protected override void Start()
        => _float = Transform.DOLocalMove(_direction * _moveAmount, _stepDuration).SetRelative().SetLoops(-1, LoopType.Yoyo).SetEase(_easeType);

    /// <inheritdoc />
    protected override void OnDestroy() => _float?.Kill();
}
