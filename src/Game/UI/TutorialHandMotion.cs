/// <summary>Swings the tutorial's hand from side to side while the panel is up, to show "drag".</summary>
public sealed class TutorialHandMotion : Behaviour
{
    [Authored] private RectTransform? _hand;
    [Authored] private float _swing = 220f;
    [Authored] private float _period = 1.1f;
    [NonSerialized] private Tween? _loop;

    protected override void OnEnable()
    {
        if (_hand is null) return;
        _hand.AnchoredPosition = new Vector2(-_swing, _hand.AnchoredPosition.Y);
        _loop = _hand.DOAnchorPosX(_swing, _period).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        _loop?.Kill();
        _loop = null;
    }
}
