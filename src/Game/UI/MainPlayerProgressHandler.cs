namespace Game.UI;

/// <summary>The player's level bar: forwards to the default bar when it is switched on, else to the multiplayer one.</summary>
public sealed class MainPlayerProgressHandler : Behaviour, IProgressBar
{
    [Authored] private LevelProgressController? _defaultProgressController;
    [Authored] private LevelProgressController? _multiplayerProgressController;
    [NonSerialized] private LevelProgressController? _currentProgressController;

    protected override void Awake()
    {
        _currentProgressController = _defaultProgressController is not null && _defaultProgressController.GameObject.ActiveSelf
            ? _defaultProgressController
            : _multiplayerProgressController;
    }

    public void Reset() => _currentProgressController?.Reset();

    public float GetProgress() => _currentProgressController?.GetProgress() ?? 0f;

    public void SetProgress(float progress, bool isWithAnimation) => _currentProgressController?.SetProgress(progress, isWithAnimation);
}
