namespace Game.Flow;

/// <summary>Owns the stored level index, places level content and turns the detector's reports into level events.</summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    public const string CurrentLevelKey = "CurrentLevel";

    [Authored] private LevelLoader? _levelLoader;
    [Authored] private LevelDataProvider? _levelDataProvider;
    [Authored] private LevelCompleteDetector? _levelCompleteDetector;
    [NonSerialized] private LevelData? _currentLevelData;
    [NonSerialized] private int _currentLevelIndex;

    /// <summary>A level's content has been placed.</summary>
    public event Action? LevelLoadedEvent;

    /// <summary>The level was completed; carries the next index, already stored.</summary>
    public event Action<int>? LevelUpEvent;

    public event Action<float>? LevelProgressUpdateEvent;

    public event Action? LevelFailedEvent;

    public int CurrentLevelIndex => _currentLevelIndex;

    /// <summary>The entry placed last.</summary>
    public LevelData? CurrentLevelData => _currentLevelData;

    protected override void Awake()
    {
        base.Awake();
        // A negative level (a damaged save) reads as the first; one warning for the key.
        _currentLevelIndex = PreferenceStore.GetInt(CurrentLevelKey, 0, 0, int.MaxValue);
        if (_levelCompleteDetector is null) return;
        _levelCompleteDetector.LevelCompletedEvent += OnLevelCompleted;
        _levelCompleteDetector.LevelProgressUpdateEvent += OnLevelProgress;
        _levelCompleteDetector.LevelFailedEvent += OnLevelFailed;
    }

    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        if (_levelCompleteDetector is null) return;
        _levelCompleteDetector.LevelCompletedEvent -= OnLevelCompleted;
        _levelCompleteDetector.LevelProgressUpdateEvent -= OnLevelProgress;
        _levelCompleteDetector.LevelFailedEvent -= OnLevelFailed;
    }

    /// <summary>The level number shown to the player (index + 1).</summary>
    public int GetCurrentLevel() => _currentLevelIndex + 1;

    /// <summary>Removes the old content, places the content of <paramref name="levelIndex"/> and raises <see cref="LevelLoadedEvent"/>.</summary>
    public void LoadLevel(int levelIndex)
    {
        _levelLoader?.UnloadCurrentLevel();
        _currentLevelData = _levelDataProvider?.GetLevelData(levelIndex);
        _levelLoader?.LoadLevel(_currentLevelData?.levelTemplate);
        _levelCompleteDetector?.Init(_currentLevelData);
        LevelLoadedEvent?.Invoke();
    }

    public void LoadCurrentLevel() => LoadLevel(_currentLevelIndex);

    public void LoadNextLevel()
    {
        _currentLevelIndex++;
        LoadLevel(_currentLevelIndex);
    }

    private void OnLevelCompleted()
    {
        PreferenceStore.SetInt(CurrentLevelKey, _currentLevelIndex + 1);
        LevelUpEvent?.Invoke(_currentLevelIndex + 1);
    }

    private void OnLevelProgress(float ratio) => LevelProgressUpdateEvent?.Invoke(ratio);

    private void OnLevelFailed() => LevelFailedEvent?.Invoke();
}
