namespace Game.Grass;

/// <summary>
/// On the carer: while grass stands within reach it shows the mower and switches to the mowing speed;
/// otherwise it hides the mower and shows the field's guide arrow. It checks only on frames the carer moved.
/// </summary>
public sealed class PlayerGrassCutterController : Singleton<PlayerGrassCutterController>
{
    [Authored] private PlayerAnimationController? _playerAnimationController;
    [Authored] private PlayerMovementController? _playerMovementController;
    [Authored] private GrassComputeScript? _grassComputeScript;
    [Authored] private GameObject? _cutter;
    [Authored] private float _detectionRadius = 1.5f;
    [Authored] private bool _considerCutStatus = true;
    [NonSerialized] private Vector3 _cachedPos;
    [NonSerialized] private bool _isCutting;

    /// <summary>Whether the mower is out.</summary>
    public bool IsCutting => _isCutting;

    /// <summary>The field the carer mows.</summary>
    public void SetComputeScript(GrassComputeScript? grassComputeScript) => _grassComputeScript = grassComputeScript;

    /// <summary>Shows or hides the mower and switches the mowing pose; nothing without a mower model.</summary>
    public void ActivateCutter(bool active)
    {
        if (!_cutter.IsAlive()) return;
        _isCutting = active;
        _cutter!.SetActive(active);
        _playerAnimationController?.SetMowing(active);
    }

    protected override void Start()
    {
        if (_cutter.IsAlive()) _cutter!.SetActive(false);
    }

    protected override void Update()
    {
        var field = _grassComputeScript;
        if (!field.IsAlive())
        {
            if (_isCutting || (_cutter.IsAlive() && _cutter!.ActiveSelf)) ActivateCutter(false);
            _playerMovementController?.SetupMovementSpeed(false);
            return;
        }
        var p = Transform.Position;
        if (Vector3.DistanceSquared(p, _cachedPos) < 1e-10f || _detectionRadius <= 0.1f || !field!.GameObject.ActiveInHierarchy) return;
        var near = field.IsGrassNearby(p, _detectionRadius, _considerCutStatus);
        ActivateCutter(near);
        _playerMovementController?.SetupMovementSpeed(near);
        if (field.arrowObject.IsAlive()) field.arrowObject!.SetActive(!near);
        _cachedPos = p;
    }
}
