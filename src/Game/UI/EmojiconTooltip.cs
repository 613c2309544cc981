/*
 * Drives a background and an icon sprite through one tween sequence. Start turns the authored
 * groups into a lookup from reaction to sprite names and hides the bubble. Show resets the view,
 * picks a sprite name at random and builds the sequence, whose end switches the object off again.
 * The lookup is empty until Start has run.
 */
namespace Game.UI;

/// <summary>A bubble with an emoji that pops up, stays a moment and fades away.</summary>
public sealed class EmojiconTooltip : Behaviour
{
    [Authored] private SpriteRenderer? _messageBg;
    [Authored] private SpriteRenderer? _icon;
    [Authored] private float _showDuration = 0.25f;
    [Authored] private float _idleDuration = 1f;
    [Authored] private float _hideDuration = 0.25f;
    [Authored] private float _scaleFactor = 1f;
    [Authored] private List<EmojiGroup> _emojiGroupContainer = new();
    [NonSerialized] private Dictionary<EmojiconReactionType, List<string>> _emojiTypeToSpritesDictionary = new();
    [NonSerialized] private Sequence? _tweenSequence;

    /// <summary>The running show sequence, if any.</summary>
    public Sequence? CurrentSequence => _tweenSequence;

    /// <inheritdoc />
    protected override void Start()
    {
        _emojiTypeToSpritesDictionary = new Dictionary<EmojiconReactionType, List<string>>();
        foreach (var group in _emojiGroupContainer)
        {
            if (!_emojiTypeToSpritesDictionary.TryAdd(group.type, group.sprites))
                Log.Error($"EmojiconTooltip '{Name}': the reaction {group.type} is given twice; the first list is kept.");
        }
        ResetView();
    }

    /// <summary>Shows a happy face.</summary>
    public void TestHappy() => Show(EmojiconReactionType.Happy);

    /// <summary>Shows a sad face.</summary>
    public void TestSad() => Show(EmojiconReactionType.Sad);

    /// <summary>Restarts the bubble from its hidden state and plays show, idle and hide with a picked emoji.</summary>
    public Sequence Show(EmojiconReactionType type)
    {
        ResetView();
        GameObject.SetActive(true);
        // A reaction with no entry or an empty list leaves the icon's current sprite in place, and
        // the bubble still plays.
        if (_icon is not null && _emojiTypeToSpritesDictionary.TryGetValue(type, out var sprites) && sprites.Count > 0)
        {
            var name = sprites[GameRandom.Range(0, sprites.Count)];
            if (UiSprites.Exists(name)) _icon.Sprite = UiSprites.Get(name);
        }
        // Ends the previous showing, so its fades and its final switch-off cannot cut into the new
        // one.
        _tweenSequence?.Kill();
        var sequence = Tweens.Sequence();
        if (_messageBg is not null)
        {
            sequence.Append(_messageBg.Transform.DOScale(_scaleFactor, _showDuration));
            sequence.Join(_messageBg.DOFade(1f, _showDuration));
        }
        if (_icon is not null) sequence.Join(_icon.DOFade(1f, _showDuration));
        // Joined tweens run beside the step appended before them, so with both sprites set the
        // default times give 0.25 + 1 + 0.25 = 1.5 seconds.
        sequence.AppendInterval(_idleDuration);
        if (_messageBg is not null) sequence.Append(_messageBg.DOFade(0f, _hideDuration));
        if (_icon is not null) sequence.Join(_icon.DOFade(0f, _hideDuration));
        // Hiding only fades, so the background keeps its full scale until the next ResetView.
        sequence.OnComplete(() => GameObject.SetActive(false));
        _tweenSequence = sequence;
        return sequence;
    }

    /// <summary>
    /// Sets the values the show tweens start from: zero scale for the background and zero alpha for
    /// both sprites.
    /// </summary>
    private void ResetView()
    {
        GameObject.SetActive(false);
        if (_messageBg is not null)
        {
            _messageBg.Transform.LocalScale = Vector3.Zero;
            _messageBg.Color = new Color(1f, 1f, 1f, 0f);
        }
        if (_icon is not null) _icon.Color = new Color(1f, 1f, 1f, 0f);
    }
}
