namespace Game.UI;

/// <summary>
/// A question popup that slides in from below at most once per install: its stored flag is set the
/// moment it is offered. The answer buttons call <see cref="UserFeedbackAnswer"/>, the thank-you part's
/// button calls <see cref="Hide"/>.
/// </summary>
public abstract class OneTimePopupController<T> : Singleton<T> where T : OneTimePopupController<T>
{
    private const float HiddenY = -1650f;
    private const float PanelAlpha = 0.4f;
    private const float PressedScale = 0.8f;
    private const float PressDuration = 0.1f;

    [Authored] private Image? _panel;
    [Authored] private RectTransform? _popupTransform;
    [Authored] private GameObject? _questionPart;
    [Authored] private GameObject? _thanksPart;
    [Authored] private float _animationDuration = 0.4f;
    [NonSerialized] private bool _isShown;
    [NonSerialized] private Tween? _switch;
    [NonSerialized] private Tweener<float>? _slide;
    [NonSerialized] private Tweener<float>? _fade;

    /// <summary>True from <see cref="Show"/> until <see cref="Hide"/>.</summary>
    public bool IsShown => _isShown;

    /// <summary>The popup's window.</summary>
    public RectTransform? PopupTransform => _popupTransform;

    /// <summary>The question with its answer buttons.</summary>
    public GameObject? QuestionPart => _questionPart;

    /// <summary>The thank-you message with its close button.</summary>
    public GameObject? ThanksPart => _thanksPart;

    /// <summary>The preference key of the "already offered" flag.</summary>
    protected abstract string OfferedKey { get; }

    /// <summary>
    /// Whether the stored flag is set when the popup is offered (the default) rather than when it is
    /// answered; a question whose answer matters stays pending until it gets one.
    /// </summary>
    protected virtual bool SpentWhenOffered => true;

    /// <summary>Offers the popup unless its stored flag says it was offered (or answered) before.</summary>
    public void EnableUserFeedbackPopup()
    {
        if (_isShown || PreferenceStore.GetInt(OfferedKey, 0) == 1) return;
        if (SpentWhenOffered) PreferenceStore.SetInt(OfferedKey, 1);
        Show();
    }

    /// <summary>Raises the answer event (1 for yes, 0 for no) and shows the thanks.</summary>
    public void UserFeedbackAnswer(bool answer)
    {
        OnAnswer(answer);
        _questionPart?.SetActive(false);
        _thanksPart?.SetActive(true);
    }

    /// <summary>Press feedback of an answer button.</summary>
    public void ButtonDown(RectTransform button) => button?.Transform.DOScale(PressedScale, PressDuration);

    /// <summary>Slides the popup in.</summary>
    public void Show()
    {
        _isShown = true;
        Slide(true);
    }

    /// <summary>Slides the popup out.</summary>
    public virtual void Hide()
    {
        if (!_isShown) return;
        _isShown = false;
        Slide(false);
    }

    /// <summary>Turns the answer into the popup's event.</summary>
    protected abstract void OnAnswer(bool answer);

    /// <summary>The popup is fully out of view.</summary>
    protected virtual void OnHidden()
    {
    }

    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        _switch?.Kill();
        _slide?.Kill();
        _fade?.Kill();
    }

    private void Slide(bool shown)
    {
        _switch?.Kill();
        _slide?.Kill();
        _fade?.Kill();
        _switch = Tweens.DelayedCall(shown ? 0f : _animationDuration, () => SetParts(shown));
        if (_popupTransform is not null)
            _slide = _popupTransform.DOAnchorPosY(shown ? 0f : HiddenY, _animationDuration).SetEase(shown ? Ease.OutBack : Ease.InBack);
        if (_panel is not null) _fade = _panel.DOFade(shown ? PanelAlpha : 0f, _animationDuration);
    }

    private void SetParts(bool shown)
    {
        _panel?.GameObject.SetActive(shown);
        _questionPart?.SetActive(shown);
        if (shown) return;
        _thanksPart?.SetActive(false);
        OnHidden();
    }
}
