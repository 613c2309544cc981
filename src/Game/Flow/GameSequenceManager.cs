namespace Game.Flow;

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
    [NonSerialized] private bool _healPending;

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
        // A step outside the building (a damaged or hand-edited save) reads as the nearest one that exists.
        _currentStep = PreferenceStore.GetInt(ProgressionStepKey, 1, 1, Math.Max(1, _gameSteps.Length));
        for (var j = 2; j < _gameSteps.Length; j++) _gameSteps[j]?.SetActive(_currentStep >= j);
        CheckState();
        _playerArrowGuide?.SetTarget(_currentStep < 2 ? _ftuTargetTransform : null);
        // Slots paid in an earlier run open again on their first frame; those replays must not advance the step.
        _gate = Tweens.DelayedCall(ChangeStepGate, OpenGate);
    }

    protected override void Start()
    {
        _continueGamePopupController = ContinueGamePopupController.Instance;
        // An end question left unanswered in an earlier run is asked again.
        if (_currentStep > ContentOverStep && _continueGamePopupController.IsAlive()) _continueGamePopupController!.EnableUserFeedbackPopup();
    }

    private void OpenGate()
    {
        _canCallChangeStep = true;
        if (!_healPending) return;
        _healPending = false;
        ChangeStep();
    }

    /// <summary>
    /// Told by a step's slot counter that all its slots are open while the start-up gate holds. Replays of
    /// earlier steps are ignored; when it is the current step, the save has every slot of the step paid
    /// but the step not advanced (an older build or an interrupted save left it so): the step advances
    /// once, when the gate opens.
    /// </summary>
    public void OnStepCompleteAtLoad(GameStepManager manager)
    {
        if (_canCallChangeStep || _healPending || StepOf(manager) != _currentStep) return;
        _healPending = true;
        Log.Info($"Progression step {_currentStep} had all its slots paid but was stored as not done; it moves on to {_currentStep + 1}.", this);
    }

    /// <summary>The step whose step object holds a component, or -1.</summary>
    public int StepOf(Component component)
    {
        for (var t = component.Transform; t is not null; t = t.Parent)
        {
            for (var j = 0; j < _gameSteps.Length; j++)
            {
                if (ReferenceEquals(_gameSteps[j], t.GameObject)) return j;
            }
        }
        return -1;
    }

    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        _gate?.Kill();
    }

    /// <summary>Advances one step; ignored during the first 0.2 s after creation.</summary>
    public void ChangeStep()
    {
        // The last step ends the building; there is none beyond it to advance to.
        if (!_canCallChangeStep || (_gameSteps.Length > 0 && _currentStep >= _gameSteps.Length)) return;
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
