namespace Game.Samples;

/// <summary>The widget station's action: the next of emoji, wave, message, red border and swipe hand, in turn.</summary>
public sealed class GalleryWidgetActions : Behaviour
{
    private static readonly string[] Messages = ["Hello! I am a message bubble.", "I type one letter at a time."];

    [Authored] private EmojiconTooltip? _emoji;
    [Authored] private SpriteWaveEffect? _wave;
    [Authored] private MessageTooltip? _message;
    [Authored] private GameObject? _swipe;
    [NonSerialized] private int _next;

    /// <summary>Plays the next widget.</summary>
    public void Play()
    {
        switch (_next++ % 5)
        {
            case 0:
                _emoji?.Show(_next % 2 == 0 ? EmojiconReactionType.Sad : EmojiconReactionType.Happy);
                break;
            case 1:
                _wave?.Show();
                break;
            case 2:
                _message?.ShowMessageSequence(Messages);
                break;
            case 3:
                ScreenWrongActionFeedback.Instance?.Show(1f, 0.2f);
                break;
            default:
                if (_swipe is null) break;
                // The hand swipes once when it starts: a fresh start each time it is switched on again.
                _swipe.SetActive(false);
                var hand = _swipe.GetComponent<SwipeTutorialHandController>();
                if (hand is not null) EngineObject.Destroy(hand);
                _swipe.AddComponent<SwipeTutorialHandController>();
                _swipe.SetActive(true);
                break;
        }
    }
}
