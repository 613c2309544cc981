/*
 * Turns calls from the game into changes on authored screen objects, and button clicks into events
 * the game can subscribe to. Awake attaches the button and switch listeners, and OnDestroySpecific
 * detaches the same methods. Haptics can change through the HUD switch or through SetHapticState;
 * both end in ChangeHapticState, which updates the icons and hands the choice to VibrationManager.
 * A null authored reference just skips its part.
 */
namespace Game.UI;

/// <summary>
/// The screen layer: tutorial, level label and bar, the level-up and game-over panels with their
/// buttons, and the haptics switch.
/// </summary>
public sealed class UIController : Singleton<UIController>
{
    [Authored] private MainPlayerProgressHandler? _levelProgressController;
    [Authored] private LevelText? _levelText;
    [Authored] private GameObject? _levelUpPanel;
    [Authored] private GameObject? _gameOverPanel;
    [Authored] private GameObject? _tutorialPanel;
    [Authored] private Button? _nextLevelButton;
    [Authored] private Button? _replayButton;
    [Authored] private float _gameOverPopupShowDelay = 0.1f;
    [Authored] private Toggle? _hapticBtn;
    [Authored] private GameObject? _hapticOn;
    [Authored] private GameObject? _hapticOff;

    public event Action? ReplayBtnClickedEvent;
    public event Action? NextLevelBtnClickedEvent;

    protected override void Awake()
    {
        base.Awake();
        _nextLevelButton?.OnClick.AddListener(OnNextLevelBtnClick);
        _replayButton?.OnClick.AddListener(OnReplayBtnClick);
        SetUpHapticSwitch();
    }

    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        _nextLevelButton?.OnClick.RemoveListener(OnNextLevelBtnClick);
        _replayButton?.OnClick.RemoveListener(OnReplayBtnClick);
        _hapticBtn?.OnValueChanged.RemoveListener(OnHapticBtnClicked);
    }

    public void ShowTutorial() => _tutorialPanel?.SetActive(true);

    public void HideTutorial() => _tutorialPanel?.SetActive(false);

    /// <summary>Shows the 1-based level number.</summary>
    public void SetLevel(int levelIndex) => _levelText?.SetLevelIndex(levelIndex);

    /// <summary>The player's bar takes the value at once.</summary>
    public void SetLevelProgress(float progress) => _levelProgressController?.SetProgress(progress, false);

    public void ShowLevelUp()
    {
        _gameOverPanel?.SetActive(false);
        _levelUpPanel?.SetActive(true);
    }

    /// <summary>
    /// Returns at once; the panel appears only after the routine has waited _gameOverPopupShowDelay
    /// seconds.
    /// </summary>
    public void ShowGameOver() => StartRoutine(ShowGameOverLater());

    public void OnNextLevelBtnClick()
    {
        // Panels are hidden before the event is raised, so a subscriber that opens a panel
        // straight away does not have it closed again here.
        HidePanels();
        NextLevelBtnClickedEvent?.Invoke();
    }

    public void OnReplayBtnClick()
    {
        HidePanels();
        ReplayBtnClickedEvent?.Invoke();
    }

    private IEnumerator<object?> ShowGameOverLater()
    {
        yield return new WaitForSeconds(_gameOverPopupShowDelay);
        _gameOverPanel?.SetActive(true);
    }

    private void HidePanels()
    {
        _levelUpPanel?.SetActive(false);
        _gameOverPanel?.SetActive(false);
    }

    private void SetUpHapticSwitch()
    {
        if (_hapticBtn is null) return;
        // With no stored choice the default of 1 turns the switch on. Setting it silently, before
        // the listener is attached, keeps start-up from playing the click's haptic effect.
        _hapticBtn.SetIsOnWithoutNotify(PreferenceStore.GetInt(VibrationManager.IsVibrationOn, 1) == 1);
        _hapticBtn.OnValueChanged.AddListener(OnHapticBtnClicked);
        // Brings icons and haptics player in line with the stored choice; without a switch, the
        // early return skips this too.
        ChangeHapticState(_hapticBtn.IsOn);
    }

    /// <summary>Sets haptics on or off from elsewhere (the settings menu), keeping the HUD switch in step.</summary>
    public void SetHapticState(bool isOn)
    {
        // Moves the switch without raising OnValueChanged, which would otherwise run
        // OnHapticBtnClicked and play an effect; the state is therefore applied explicitly below.
        _hapticBtn?.SetIsOnWithoutNotify(isOn);
        ChangeHapticState(isOn);
    }

    private void OnHapticBtnClicked(bool isOn)
    {
        // Applied before the effect is requested, so switching haptics on enables the player in
        // time for this confirming tap.
        ChangeHapticState(isOn);
        VibrationManager.Haptic(HapticPreset.MediumImpact);
    }

    private void ChangeHapticState(bool isOn)
    {
        _hapticOn?.SetActive(isOn);
        _hapticOff?.SetActive(!isOn);
        VibrationManager.OnHapticStateChanged(isOn);
    }
}
