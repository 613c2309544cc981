namespace Game.Flow;

/// <summary>Reports level progress, completion and failure; in this game only its test triggers raise them.</summary>
public sealed class LevelCompleteDetector : Singleton<LevelCompleteDetector>
{
    [Authored] private GameManager? _gameManager;

    public event Action<float>? LevelProgressUpdateEvent;
    public event Action? LevelCompletedEvent;
    public event Action? LevelFailedEvent;

    public void Init(LevelData? levelData)
    {
    }

    public void Reset()
    {
    }

    [OverlayButton]
    public void TestProgressEvent() => LevelProgressUpdateEvent?.Invoke(0.5f);

    [OverlayButton]
    public void TestCompleteEvent() => LevelCompletedEvent?.Invoke();

    [OverlayButton]
    public void TestFailEvent() => LevelFailedEvent?.Invoke();

    private bool IsPlaying => _gameManager.IsAlive() && _gameManager!.IsGameStarted;

    // Kept for levels that end on their own; nothing in the first room reports these yet.
    internal void OnProgressUpdated()
    {
        if (!IsPlaying) return;
        LevelProgressUpdateEvent?.Invoke(0f);
        LevelCompletedEvent?.Invoke();
    }

    internal void OnWrongAction()
    {
        if (!IsPlaying) return;
        LevelFailedEvent?.Invoke();
    }
}
