namespace Game.UI;

/// <summary>One HUD counter: a number next to an icon that punches whenever its text changes.</summary>
public sealed class ScoreUIController : Behaviour
{
    private const float PunchDuration = 0.2f;
    private const float CountDuration = 0.6f;

    public Vector3 InitialScale = Vector3.One;
    public Vector3 TargetScale = new(1.25f, 1.25f, 1.25f);
    public ScoreType type;

    [Authored] private RectTransform? _imageTransform;
    [Authored] private Text? _scoreText;
    [NonSerialized] private Tweener<Vector3>? _scaleTween;

    /// <summary>The counter's icon, where collected things fly to.</summary>
    public RectTransform? ImageTransform => _imageTransform;

    /// <summary>The text shown now.</summary>
    public string CurrentText { get; private set; } = string.Empty;

    public void SetText(string scoreText)
    {
        Show(scoreText);
        Punch();
    }

    /// <summary>Counts the number from <paramref name="start"/> to <paramref name="end"/> over 0.6 s, then punches.</summary>
    public void SetNumberWithAnimation(int start, int end)
    {
        var label = _scoreText;
        if (label is null)
        {
            SetText(end.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        label.DONumberTextAnimate(start, end, CountDuration)
            .OnUpdate(() => CurrentText = label.Value)
            .OnComplete(() =>
            {
                CurrentText = label.Value;
                Punch();
            });
    }

    private void Show(string text)
    {
        CurrentText = text;
        if (_scoreText is not null) _scoreText.Value = text;
    }

    private void Punch()
    {
        if (_scoreText is null) return;
        var target = _scoreText.Transform;
        if (_scaleTween is not null)
        {
            _scaleTween.ChangeValues(InitialScale, TargetScale, PunchDuration);
            _scaleTween.Restart();
            return;
        }
        _scaleTween = target.DOScale(TargetScale, PunchDuration)
            .SetEase(Ease.OutQuad)
            .SetLoops(2, LoopType.Yoyo)
            .SetAutoKill(false);
    }
}
