/*
 * Relays between LevelManager, which owns the level index and content, and UIController, which
 * shows the state and sends back button clicks. Start subscribes to both and loads the stored
 * level; Update then polls until the first touch starts play. After that, a win or loss clears
 * IsGameStarted, and the next or replay button loads content and goes through StartGame again.
 * Events carry the zero-based index, while the interface is given index + 1.
 */
namespace Game.Flow;

/// <summary>
/// The spine of a run: places the level on the first frame, waits for the first touch after frame 30,
/// and raises the level events the interface and analytics listen to.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    /// <summary>
    /// The comparison is strict, so frame 31 is the earliest that can start the game.
    /// </summary>
    private const int FirstTouchFrame = 30;

    [Authored] private bool _disableMultiTouch;
    [NonSerialized] private UIController? _uiController;
    [NonSerialized] private LevelManager? _levelManager;
    [NonSerialized] private bool _waitingForFirstTouch = true;

    /// <summary>True from the first touch until the level is won or lost.</summary>
    public bool IsGameStarted { get; private set; }

    public event Action<int>? LevelStartEvent;
    public event Action<int>? LevelFailEvent;
    public event Action<int>? LevelRestartEvent;
    public event Action<int>? LevelCompletedEvent;

    /// <summary>
    /// Falls back to 0 once the level manager is absent or destroyed.
    /// </summary>
    private int CurrentIndex => _levelManager.IsAlive() ? _levelManager!.CurrentLevelIndex : 0;

    protected override void Start()
    {
        Input.MultiTouchEnabled = !_disableMultiTouch;
        Application.TargetFrameRate = 60;
        _uiController = UIController.Instance;
        _levelManager = LevelManager.Instance;
        if (_uiController is not null)
        {
            _uiController.NextLevelBtnClickedEvent += OnNextLevel;
            _uiController.ReplayBtnClickedEvent += OnReplay;
        }
        if (_levelManager is not null)
        {
            _levelManager.LevelProgressUpdateEvent += OnProgress;
            _levelManager.LevelUpEvent += OnLevelUp;
            _levelManager.LevelFailedEvent += OnLevelFailed;
            // Loading comes after the subscriptions, so reports raised during the load already
            // reach the handlers.
            _levelManager.LoadLevel(_levelManager.CurrentLevelIndex);
        }
        _uiController?.ShowTutorial();
        _uiController?.SetLevel(CurrentIndex + 1);
    }

    protected override void Update()
    {
        if (!_waitingForFirstTouch || Time.FrameCount <= FirstTouchFrame) return;
        // A held pointer is the first touch; a keyboard or gamepad push on the joystick counts as one too.
        if (!Input.GetPointer() && Input.Joystick.Magnitude <= 0f) return;
        // Nothing sets this back to true, so later levels start from the buttons without another
        // touch.
        _waitingForFirstTouch = false;
        _uiController?.HideTutorial();
        StartGame();
    }

    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        if (_uiController.IsAlive())
        {
            _uiController!.NextLevelBtnClickedEvent -= OnNextLevel;
            _uiController.ReplayBtnClickedEvent -= OnReplay;
        }
        if (_levelManager.IsAlive())
        {
            _levelManager!.LevelProgressUpdateEvent -= OnProgress;
            _levelManager.LevelUpEvent -= OnLevelUp;
            _levelManager.LevelFailedEvent -= OnLevelFailed;
        }
    }

    private void StartGame()
    {
        // Set before the event so that listeners already read the game as started.
        IsGameStarted = true;
        _uiController?.SetLevel(CurrentIndex + 1);
        LevelStartEvent?.Invoke(CurrentIndex);
    }

    private void OnProgress(float progress) => _uiController?.SetLevelProgress(progress);

    private void OnLevelUp(int nextLevelIndex)
    {
        IsGameStarted = false;
        _uiController?.ShowLevelUp();
        // LevelManager raises its index only in LoadNextLevel, so this still reports the finished
        // level: completing index 4 passes in 5 but sends 4.
        LevelCompletedEvent?.Invoke(CurrentIndex);
    }

    private void OnLevelFailed()
    {
        IsGameStarted = false;
        _uiController?.ShowGameOver();
        LevelFailEvent?.Invoke(CurrentIndex);
    }

    private void OnNextLevel()
    {
        // Must precede StartGame, which reads the index this call advances.
        _levelManager?.LoadNextLevel();
        StartGame();
    }

    private void OnReplay()
    {
        // A replay raises the restart event first, then the start event with the same index.
        LevelRestartEvent?.Invoke(CurrentIndex);
        _levelManager?.LoadLevel(CurrentIndex);
        StartGame();
    }
}
