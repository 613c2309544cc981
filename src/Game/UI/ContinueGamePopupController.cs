namespace Game.UI;

/// <summary>
/// The end-of-content question, offered once per install when the whole building is open. A "no"
/// erases all progress and starts over when the popup closes.
/// </summary>
public sealed class ContinueGamePopupController : OneTimePopupController<ContinueGamePopupController>
{
    public const string GameContentOverPopupKey = "GameContentOverPopup";

    [Authored] private Text? _thanksTitle;
    [Authored] private string _startOverLine = string.Empty;
    [NonSerialized] private string? _thanksLine;
    [NonSerialized] private bool _restartGameAfterFeedback;
    [NonSerialized] private bool _restartRequested;
    [NonSerialized] private GameRestartManager? _gameRestartManager;

    /// <summary>The answer: 1 for yes (play on), 0 for no.</summary>
    public event Action<int>? GameContentOverEvent;

    /// <summary>True when the last answer was "no".</summary>
    public bool RestartGameAfterFeedback => _restartGameAfterFeedback;

    protected override string OfferedKey => GameContentOverPopupKey;

    // Closing the game while the question is up must not lose "Start over": the flag is stored with the answer.
    protected override bool SpentWhenOffered => false;

    protected override void Start() => _gameRestartManager = GameRestartManager.Instance;

    /// <summary>Slides out without restarting, whatever the answer.</summary>
    public void TestHide()
    {
        _restartGameAfterFeedback = false;
        base.Hide();
    }

    protected override void OnAnswer(bool answer)
    {
        _restartGameAfterFeedback = !answer;
        PreferenceStore.SetInt(GameContentOverPopupKey, 1);
        PreferenceStore.Save();
        GameContentOverEvent?.Invoke(answer ? 1 : 0);
        if (_thanksTitle is null) return;
        _thanksLine ??= _thanksTitle.Value;
        _thanksTitle.Value = answer || string.IsNullOrEmpty(_startOverLine) ? _thanksLine : _startOverLine;
    }

    protected override void OnHidden()
    {
        // Hiding twice (or a second "no") must start one restart only.
        if (!_restartGameAfterFeedback || _restartRequested) return;
        _restartRequested = true;
        var manager = _gameRestartManager.IsAlive() ? _gameRestartManager : GameRestartManager.Instance;
        manager?.RestartGame();
    }
}
