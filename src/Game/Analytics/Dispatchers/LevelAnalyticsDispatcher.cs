/*
 * Subscribes in Awake to the game manager, the sequence manager, the feedback controller and the
 * continue popup, and turns their notices into records for the level listeners. Each handler
 * starts from the common parameters, adds its own values, names the record and passes it to Emit
 * together with the raw number it was given. Durations come from InLevelTimeProvider at the moment
 * an event is handled. Each source is optional: a missing one only silences its own events, and
 * OnDestroy releases those still alive.
 */
namespace KiruGames.Analytics;

/// <summary>Turns level, step and popup-answer events into analytics events for the level listeners.</summary>
public sealed class LevelAnalyticsDispatcher : AbstractAnalyticsDispatcher<ILevelAnalyticsListener>
{
    [Authored] private CommonAnalyticsParamHelper? _commonAnalyticsParamHelper;
    [Authored] private GameManager? _gameManager;
    [Authored] private GameSequenceManager? _gameSequenceManager;
    [Authored] private ContinueGamePopupController? _continueGamePopupController;
    [NonSerialized] private UserFeedbackController? _userFeedbackController;
    [NonSerialized] private InLevelTimeProvider? _inLevelTimeProvider;

    protected override void Awake()
    {
        base.Awake();
        // Looked up once and not again, so a provider that is missing now leaves the durations at
        // 0 for this dispatcher's lifetime.
        _inLevelTimeProvider = InLevelTimeProvider.Instance;
        if (_gameManager is not null)
        {
            _gameManager.LevelStartEvent += OnLevelStart;
            _gameManager.LevelFailEvent += OnLevelFailed;
            _gameManager.LevelCompletedEvent += OnLevelComplete;
        }
        if (_gameSequenceManager is not null)
        {
            _gameSequenceManager.StepStartEvent += OnStepStart;
            _gameSequenceManager.StepCompletedEvent += OnStepComplete;
        }
        // The controller is kept in a field so that OnDestroy unsubscribes from the same object,
        // without asking for the singleton again during teardown.
        _userFeedbackController = UserFeedbackController.Instance;
        if (_userFeedbackController is not null) _userFeedbackController.UserFeedbackEvent += OnUserFeedbackReceive;
        if (_continueGamePopupController is not null) _continueGamePopupController.GameContentOverEvent += OnGameContentOver;
    }

    protected override void OnDestroy()
    {
        // Each source is checked on its own, because one may already be destroyed while another
        // still holds these handlers.
        if (_gameManager.IsAlive())
        {
            _gameManager!.LevelStartEvent -= OnLevelStart;
            _gameManager.LevelFailEvent -= OnLevelFailed;
            _gameManager.LevelCompletedEvent -= OnLevelComplete;
        }
        if (_gameSequenceManager.IsAlive())
        {
            _gameSequenceManager!.StepStartEvent -= OnStepStart;
            _gameSequenceManager.StepCompletedEvent -= OnStepComplete;
        }
        if (_userFeedbackController.IsAlive()) _userFeedbackController!.UserFeedbackEvent -= OnUserFeedbackReceive;
        if (_continueGamePopupController.IsAlive()) _continueGamePopupController!.GameContentOverEvent -= OnGameContentOver;
    }

    /// <summary>
    /// Read anew on each use, so a handler reports what the provider holds at that moment; 0 means
    /// there is no live provider, or that it reports 0 itself.
    /// </summary>
    private int LevelDuration => _inLevelTimeProvider.IsAlive() ? _inLevelTimeProvider!.CurrentLevelDuration : 0;

    private int StepDuration => _inLevelTimeProvider.IsAlive() ? _inLevelTimeProvider!.CurrentStepDuration : 0;

    private void OnLevelStart(int levelIndex)
    {
        var bag = CommonBag(_commonAnalyticsParamHelper);
        // Levels are reported counting from 1 while listeners get the index from 0: index 4 is
        // stored as 5, and OnLevelStart still receives 4.
        bag.SetInt(AnalyticsEventParamKeys.CurrentLevelKey, levelIndex + 1);
        var record = new AnalyticsEventData(AnalyticsEventNames.LevelStartKey, bag);
        // A static lambda cannot capture locals, so the index and the record travel to it as one
        // tuple argument.
        Emit(static (l, a) => l.OnLevelStart(a.levelIndex, a.record), (levelIndex, record));
    }

    private void OnLevelFailed(int levelIndex)
    {
        var bag = CommonBag(_commonAnalyticsParamHelper);
        // Level_Fail and Level_Compete carry the level's duration, which Level_Start leaves out;
        // the provider must still hold the ended level's time when this runs.
        bag.SetInt(AnalyticsEventParamKeys.DurationKey, LevelDuration);
        bag.SetInt(AnalyticsEventParamKeys.CurrentLevelKey, levelIndex + 1);
        var record = new AnalyticsEventData(AnalyticsEventNames.LevelFailedKey, bag);
        Emit(static (l, a) => l.OnLevelFailed(a.levelIndex, a.record), (levelIndex, record));
    }

    private void OnLevelComplete(int levelIndex)
    {
        var bag = CommonBag(_commonAnalyticsParamHelper);
        bag.SetInt(AnalyticsEventParamKeys.DurationKey, LevelDuration);
        bag.SetInt(AnalyticsEventParamKeys.CurrentLevelKey, levelIndex + 1);
        var record = new AnalyticsEventData(AnalyticsEventNames.LevelCompleteKey, bag);
        Emit(static (l, a) => l.OnLevelComplete(a.levelIndex, a.record), (levelIndex, record));
    }

    private void OnStepStart(int stepIndex)
    {
        var bag = CommonBag(_commonAnalyticsParamHelper);
        // Steps follow the same rule as levels: index 0 is stored as 1, and the listener gets 0.
        bag.SetInt(AnalyticsEventParamKeys.CurrentStepKey, stepIndex + 1);
        var record = new AnalyticsEventData(AnalyticsEventNames.StepStartKey, bag);
        Emit(static (l, a) => l.OnStepStart(a.stepIndex, a.record), (stepIndex, record));
    }

    private void OnStepComplete(int stepIndex)
    {
        var bag = CommonBag(_commonAnalyticsParamHelper);
        // Uses the step's duration, not the level's, although both are stored under the same
        // DurationKey.
        bag.SetInt(AnalyticsEventParamKeys.DurationKey, StepDuration);
        bag.SetInt(AnalyticsEventParamKeys.CurrentStepKey, stepIndex + 1);
        var record = new AnalyticsEventData(AnalyticsEventNames.StepCompleteKey, bag);
        Emit(static (l, a) => l.OnStepComplete(a.stepIndex, a.record), (stepIndex, record));
    }

    private void OnUserFeedbackReceive(int feedback)
    {
        var bag = CommonBag(_commonAnalyticsParamHelper);
        bag.SetInt(AnalyticsEventParamKeys.DurationKey, StepDuration);
        bag.SetInt(AnalyticsEventParamKeys.CurrentStepKey, feedback + 1);
        var record = new AnalyticsEventData(AnalyticsEventNames.UserFeedbackKey, bag);
        Emit(static (l, a) => l.OnUserFeedbackReceive(a.feedback, a.record), (feedback, record));
    }

    private void OnGameContentOver(int feedback)
    {
        var bag = CommonBag(_commonAnalyticsParamHelper);
        // The answer is stored as raised, with no 1 added. This key and the separate listener
        // method set the event apart from a finished step, which shares its name.
        bag.SetInt(AnalyticsEventParamKeys.GameContentOverKey, feedback);
        var record = new AnalyticsEventData(AnalyticsEventNames.StepCompleteKey, bag);
        Emit(static (l, a) => l.OnGetGameContentOverFeedbackReceive(a.feedback, a.record), (feedback, record));
    }
}
