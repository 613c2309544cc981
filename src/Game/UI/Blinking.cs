namespace Game.UI;

/// <summary>An endless gentle pulse of the object's scale.</summary>
public sealed class Blinking : Behaviour
{
    [Authored] private float _scaleFactor = 1.1f;
    [Authored] private float _duration = 0.3f;
    [NonSerialized] private Tween? _pulse;

    /// <summary>The scale the pulse reaches.</summary>
    public float ScaleFactor => _scaleFactor;

    /// <summary>Time of one way of the pulse.</summary>
    public float Duration => _duration;

    /// <inheritdoc />
    protected override void Awake()
        => _pulse = Transform.DOScale(_scaleFactor, _duration).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InCubic);

    /// <summary>Does nothing: the pulse starts on creation.</summary>
    public void StartAnimation()
    {
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _pulse?.Kill();
}
