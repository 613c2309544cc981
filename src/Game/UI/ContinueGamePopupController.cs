/// <summary>
/// The end-of-content question, offered once per install when the whole building is open. A "no"
/// erases all progress and starts over when the popup closes.
/// </summary>
public sealed class ContinueGamePopupController : OneTimePopupController<ContinueGamePopupController>
{
    public const string GameContentOverPopupKey = "GameContentOverPopup";

    [NonSerialized] private bool _restartGameAfterFeedback;
    [NonSerialized] private bool _restartRequested;
    [NonSerialized] private GameRestartManager? _gameRestartManager;

    /// <summary>The answer: 1 for yes (play on), 0 for no.</summary>
    public event Action<int>? GameContentOverEvent;

    /// <summary>True when the last answer was "no".</summary>
    public bool RestartGameAfterFeedback => _restartGameAfterFeedback;

    protected override string OfferedKey => GameContentOverPopupKey;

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
        GameContentOverEvent?.Invoke(answer ? 1 : 0);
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
