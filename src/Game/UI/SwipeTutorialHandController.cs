namespace Game.UI;

/// <summary>A tutorial hand that swipes left, right, down and up once, each there and back, to show the drag.</summary>
public sealed class SwipeTutorialHandController : Behaviour
{
    [Authored] private Ease _easeType = Ease.InOutSine;
    [Authored] private float _offset = 300f;
    [NonSerialized] private Vector2 _initialPos;
    [NonSerialized] private RectTransform? _rect;
    [NonSerialized] private Sequence? _moveSequence;

    /// <summary>The swipe sequence once started.</summary>
    public Sequence? MoveSequence => _moveSequence;

    /// <inheritdoc />
    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is null) return;
        _initialPos = _rect.AnchoredPosition;
        var x = _initialPos.X;
        var y = _initialPos.Y;
        _moveSequence = Tweens.Sequence()
            .Append(_rect.DOAnchorPosX(x - _offset, 1f).SetEase(_easeType).SetLoops(2, LoopType.Yoyo))
            .Append(_rect.DOAnchorPosX(x + _offset, 1f).SetEase(_easeType).SetLoops(2, LoopType.Yoyo))
            .Append(_rect.DOAnchorPosY(y - _offset, 1f).SetEase(_easeType).SetLoops(2, LoopType.Yoyo))
            .Append(_rect.DOAnchorPosY(y + _offset, 1f).SetEase(_easeType).SetLoops(2, LoopType.Yoyo));
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _moveSequence?.Kill();
}
