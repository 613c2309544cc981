/*
 * Keeps four lifetime counters that follow GameManager's level events. Awake subscribes one
 * handler per event, each handler passes its own counter to Count, and Count raises it and saves
 * at once. The counters are independent: nothing here ties a win or a loss to an earlier start.
 * OnDestroy takes the handlers off again.
 */
using KiruGames.Serialization;

namespace KiruGames.Analytics;

/// <summary>Counts level starts, wins, losses and restarts for life.</summary>
public sealed partial class LevelWinInfoProvider : Behaviour, ISerializableComponent
{
    [PreferenceValue] private int _levelStartCount;
    [PreferenceValue] private int _levelWinCount;
    [PreferenceValue] private int _levelLoseCount;
    [PreferenceValue] private int _levelRestartCount;
    [Authored] private GameManager? _gameManager;

    /// <summary>Levels started.</summary>
    public int LevelStartCount => _levelStartCount;
    /// <summary>Levels won.</summary>
    public int LevelWinCount => _levelWinCount;
    /// <summary>Levels lost.</summary>
    public int LevelLoseCount => _levelLoseCount;
    /// <summary>Levels restarted.</summary>
    public int LevelRestartCount => _levelRestartCount;

    protected override void Awake()
    {
        // With no manager assigned nothing is subscribed, so the properties keep showing the
        // stored counts.
        if (_gameManager is null) return;
        _gameManager.LevelStartEvent += OnLevelStarted;
        _gameManager.LevelCompletedEvent += OnLevelWon;
        _gameManager.LevelFailEvent += OnLevelFailed;
        _gameManager.LevelRestartEvent += OnLevelRestarted;
    }

    protected override void OnDestroy()
    {
        if (!_gameManager.IsAlive()) return;
        _gameManager!.LevelStartEvent -= OnLevelStarted;
        _gameManager.LevelCompletedEvent -= OnLevelWon;
        _gameManager.LevelFailEvent -= OnLevelFailed;
        _gameManager.LevelRestartEvent -= OnLevelRestarted;
    }

    private void OnLevelStarted(int levelIndex) => Count(ref _levelStartCount);

    private void OnLevelWon(int levelIndex) => Count(ref _levelWinCount);

    private void OnLevelFailed(int levelIndex) => Count(ref _levelLoseCount);

    private void OnLevelRestarted(int levelIndex) => Count(ref _levelRestartCount);

    /// <summary>
    /// Takes the field by ref so that the persisted counter itself changes, not a copy; saving on
    /// each event means a later crash loses no counted level.
    /// </summary>
    private void Count(ref int counter)
    {
        counter++;
        Save(true);
    }
}
