using KiruGames.Serialization;

namespace KiruGames.Analytics;

/// <summary>
/// Time spent inside levels (for life and this process) and the running durations of the current
/// level and step. Sums are kept in doubles: a float total stops growing after a few days of play.
/// </summary>
public sealed partial class InLevelTimeProvider : Singleton<InLevelTimeProvider>, ISerializableComponent
{
    [PreferenceValue] private double _totalInLevelTime;
    [NonSerialized] private double _sessionPlaytime;
    [NonSerialized] private double _currentLevelDuration;
    [NonSerialized] private double _currentStepDuration;
    [NonSerialized] private bool _isLevelStarted;
    [NonSerialized] private bool _isStepStarted;
    [NonSerialized] private GameManager? _gameManager;
    [NonSerialized] private GameSequenceManager? _gameSequenceManager;

    /// <summary>Whole seconds inside levels, for life.</summary>
    public int TotalInLevelTime => (int)_totalInLevelTime;

    /// <summary>Whole seconds inside levels since the process started.</summary>
    public int SessionPlaytime => (int)_sessionPlaytime;

    /// <summary>Whole seconds of the running (or last finished) level.</summary>
    public int CurrentLevelDuration => (int)_currentLevelDuration;

    /// <summary>Whole seconds of the running (or last finished) step.</summary>
    public int CurrentStepDuration => (int)_currentStepDuration;

    protected override void Awake()
    {
        base.Awake();
        _gameManager = GameManager.Instance;
        if (_gameManager is not null)
        {
            _gameManager.LevelStartEvent += OnLevelStarted;
            _gameManager.LevelFailEvent += OnLevelFinish;
            _gameManager.LevelCompletedEvent += OnLevelFinish;
        }
        _gameSequenceManager = GameSequenceManager.Instance;
        if (_gameSequenceManager is not null)
        {
            _gameSequenceManager.StepStartEvent += OnStepStarted;
            _gameSequenceManager.StepCompletedEvent += OnStepFinished;
        }
    }

    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        if (_gameManager.IsAlive())
        {
            _gameManager!.LevelStartEvent -= OnLevelStarted;
            _gameManager.LevelFailEvent -= OnLevelFinish;
            _gameManager.LevelCompletedEvent -= OnLevelFinish;
        }
        if (_gameSequenceManager.IsAlive())
        {
            _gameSequenceManager!.StepStartEvent -= OnStepStarted;
            _gameSequenceManager.StepCompletedEvent -= OnStepFinished;
        }
    }

    protected override void Update()
    {
        if (!_isLevelStarted && !_isStepStarted) return;
        var d = MathF.Min(Time.UnscaledDeltaTime, InGameTimeProvider.MaxFrameSeconds);
        if (_isLevelStarted)
        {
            _totalInLevelTime += d;
            _sessionPlaytime += d;
            _currentLevelDuration += d;
        }
        if (_isStepStarted) _currentStepDuration += d;
    }

    private void OnLevelStarted(int levelIndex)
    {
        _isLevelStarted = true;
        _currentLevelDuration = 0;
    }

    private void OnLevelFinish(int levelIndex)
    {
        _isLevelStarted = false;
        Save(true);
    }

    private void OnStepStarted(int stepIndex)
    {
        _isStepStarted = true;
        _currentStepDuration = 0;
    }

    private void OnStepFinished(int stepIndex) => _isStepStarted = false;
}
