/// <summary>
/// Owns the progression step: which step objects of the building are on, which doors are open, and
/// when the popups are offered. Steps advance one at a time when a step's slots have all opened, and
/// the number is stored under "ProgressionStep".
/// </summary>
public sealed class GameSequenceManager : Singleton<GameSequenceManager>
{
    public const string ProgressionStepKey = "ProgressionStep";

    private const float ChangeStepGate = 0.2f;
    private const int GeneralDoorStep = 3;
    private const int TopDoorStep = 4;
    private const int DownDoorStep = 9;
    private const int ContentOverStep = 12;

    [Authored] private GameObject?[] _gameSteps = Array.Empty<GameObject?>();
    [Authored] private GrassComputeScript? _grassComputeScript;
    [Authored] private Transform? _grassAreaCenter;
    [Authored] private GameObject? _buildingGeneralDoor;
    [Authored] private GameObject? _buildingRightWall;
    [Authored] private GameObject? _topDoor;
    [Authored] private GameObject? _topWall;
    [Authored] private GameObject? _downDoor;
    [Authored] private GameObject? _downWall;
    [Authored] private GameObject? _groundSlotToOpen;
    [Authored] private Transform? _ftuTargetTransform;
    [NonSerialized] private int _currentStep;
    [NonSerialized] private bool _canCallChangeStep;
    [NonSerialized] private PlayerArrowGuide? _playerArrowGuide;
    [NonSerialized] private GrassAreaManager? _grassAreaManager;
    [NonSerialized] private ContinueGamePopupController? _continueGamePopupController;
    [NonSerialized] private Tween? _gate;

    /// <summary>Raised first in a step change, with the step just finished.</summary>
    public event Action<int>? StepCompletedEvent;

    /// <summary>Raised right after <see cref="StepCompletedEvent"/>, with the new step.</summary>
    public event Action<int>? StepStartEvent;

    /// <summary>Raised when the new step is the last index of the step objects.</summary>
    public event Action? AllStepsUnlockedEvent;

    /// <summary>The current step number.</summary>
    public int CurrentStep => _currentStep;

    /// <summary>How many step objects are authored.</summary>
    public int StepCount => _gameSteps.Length;

    /// <summary>True once the start-up gate has passed and step changes count.</summary>
    public bool CanChangeStep => _canCallChangeStep;

    /// <summary>The mowing area's centre.</summary>
    public Transform? GrassAreaCenter => _grassAreaCenter;

    /// <summary>The garden's slot, switched on when the garden has been mown.</summary>
    public GameObject? GroundSlotToOpen => _groundSlotToOpen;

    /// <summary>The step object of a step number, or none.</summary>
    public GameObject? StepObject(int step) => step >= 0 && step < _gameSteps.Length ? _gameSteps[step] : null;

    protected override void Awake()
    {
        base.Awake();
        _playerArrowGuide = PlayerArrowGuide.Instance;
        _grassAreaManager = GrassAreaManager.Instance;
        _currentStep = PreferenceStore.GetInt(ProgressionStepKey, 1);
        for (var j = 2; j < _gameSteps.Length; j++) _gameSteps[j]?.SetActive(_currentStep >= j);
        CheckState();
        _playerArrowGuide?.SetTarget(_currentStep < 2 ? _ftuTargetTransform : null);
        // Slots paid in an earlier run open again on their first frame; those replays must not advance the step.
        _gate = Tweens.DelayedCall(ChangeStepGate, () => _canCallChangeStep = true);
    }

    protected override void Start() => _continueGamePopupController = ContinueGamePopupController.Instance;

    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        _gate?.Kill();
    }

    /// <summary>Advances one step; ignored during the first 0.2 s after creation.</summary>
    public void ChangeStep()
    {
        if (!_canCallChangeStep) return;
        StepCompletedEvent?.Invoke(_currentStep);
        _currentStep++;
        var step = _currentStep;
        StepStartEvent?.Invoke(step);
        if (step < _gameSteps.Length) _gameSteps[step]?.SetActive(true);
        PreferenceStore.SetInt(ProgressionStepKey, step);
        PreferenceStore.Save();
        if (_gameSteps.Length == step + 1) AllStepsUnlockedEvent?.Invoke();
        if (step > 1) _playerArrowGuide?.SetTarget(null);
        CheckState();
    }

    /// <summary>Switches the garden's slot on, as mowing the garden does.</summary>
    public void TestOpenGarden() => _groundSlotToOpen?.SetActive(true);

    // From step 4 the garden's grass grows (it costs nothing before) and the mowing area, the mower and
    // the cutting probe work on it.
    private void WireMowing()
    {
        if (_grassComputeScript.IsAlive()) _grassComputeScript!.Enabled = true;
        _grassAreaManager?.Reset(_grassComputeScript, _groundSlotToOpen, _grassAreaCenter?.GameObject);
        PlayerGrassCutterController.Instance?.SetComputeScript(_grassComputeScript);
        TestCutting.Instance?.SetComputeScript(_grassComputeScript);
    }

    private void CheckState()
    {
        var step = _currentStep;
        if (step < GeneralDoorStep) return;
        _buildingGeneralDoor?.SetActive(true);
        _buildingRightWall?.SetActive(false);
        if (step < TopDoorStep) return;
        _topDoor?.SetActive(true);
        _topWall?.SetActive(false);
        UserFeedbackController.Instance?.EnableUserFeedbackPopup();
        WireMowing();
        if (step < DownDoorStep) return;
        _downDoor?.SetActive(true);
        _downWall?.SetActive(false);
        if (step > ContentOverStep && _continueGamePopupController.IsAlive()) _continueGamePopupController!.EnableUserFeedbackPopup();
    }
}
