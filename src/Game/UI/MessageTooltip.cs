namespace Game.UI;

/// <summary>A speech bubble that pops in, types its messages one after another and pops out.</summary>
public sealed class MessageTooltip : Behaviour
{
    [Authored] private Text? _messageText;
    [Authored] private float _messageDurationPerCharacter = 0.08f;
    [Authored] private float _scaleDuration = 0.2f;
    [Authored] private float _scaleFactor = 1.3f;
    [Authored] private float _intervalBetweenMessages = 1.5f;

    /// <inheritdoc />
    protected override void Awake() => Transform.LocalScale = Vector3.Zero;

    /// <summary>Pops the bubble in from nothing, then calls back.</summary>
    public Tween Show(Action? finishCallback = null)
    {
        Transform.LocalScale = Vector3.Zero;
        return Transform.DOScale(_scaleFactor, _scaleDuration).OnComplete(finishCallback);
    }

    /// <summary>Pops the bubble out, then calls back.</summary>
    public Tween Hide(Action? finishCallback = null) => Transform.DOScale(0f, _scaleDuration).OnComplete(finishCallback);

    /// <summary>Clears the text and types the message at the per-character pace.</summary>
    public Tween UpdateMessage(string message)
    {
        if (_messageText is null) return Tweens.Sequence().AppendInterval(_messageDurationPerCharacter * message.Length);
        _messageText.Value = string.Empty;
        return CustomTweenExtensions.DOText(_messageText, message, _messageDurationPerCharacter * message.Length, true, ScrambleMode.None).SetEase(Ease.Linear);
    }

    /// <summary>Shows the bubble, types each message with a pause after it, then hides the bubble.</summary>
    public Sequence ShowMessageSequence(string[] messages)
    {
        var sequence = Tweens.Sequence();
        sequence.Append(Transform.DOScale(_scaleFactor, _scaleDuration).From(Vector3.Zero));
        sequence.AppendInterval(_intervalBetweenMessages * 0.2f);
        foreach (var message in messages)
        {
            var text = message;
            sequence.AppendCallback(ClearText);
            if (_messageText is not null)
                sequence.Append(CustomTweenExtensions.DOText(_messageText, text, _messageDurationPerCharacter * text.Length, true, ScrambleMode.None).SetEase(Ease.Linear));
            else
                sequence.AppendInterval(_messageDurationPerCharacter * text.Length);
            sequence.AppendInterval(_intervalBetweenMessages);
            sequence.AppendInterval(0.2f);
            sequence.AppendCallback(ClearText);
        }
        sequence.Append(Transform.DOScale(0f, _scaleDuration));
        return sequence;
    }

    private void ClearText()
    {
        if (_messageText is not null) _messageText.Value = string.Empty;
    }
}
