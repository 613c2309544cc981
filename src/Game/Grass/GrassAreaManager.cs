namespace Game.Grass;

/// <summary>
/// Watches the mowing area: once 98 % of the blades within the area's radius are cut it stores the area as
/// mown, switches the next room's ground slot on and removes the grass field.
/// </summary>
public sealed class GrassAreaManager : Singleton<GrassAreaManager>
{
    /// <summary>Share of cut blades that counts as mown.</summary>
    public const float MownShare = 0.98f;

    [Authored] private GrassComputeScript? _grassComputeScript;
    [Authored] private GameObject? _newRoomGroundSlot;
    [Authored] private float _areaRadius = 5f;
    [Authored] private GameObject? _grassAreaCenter;
    [NonSerialized] private bool _isAreaActivated;

    /// <summary>Whether the area is active: wired or enabled, and its field still there and switched on.</summary>
    public bool IsAreaActivated => _isAreaActivated;

    /// <summary>The field being watched; null until wired or once it is gone.</summary>
    public GrassComputeScript? GrassComputeScript => _grassComputeScript.IsAlive() ? _grassComputeScript : null;

    /// <summary>The authored radius of the area to mow.</summary>
    public float AreaRadius => _areaRadius;

    /// <summary>The area's centre object.</summary>
    public GameObject? GrassAreaCenter => _grassAreaCenter;

    /// <summary>Wires the field, the slot that mowing opens and the area's centre, and marks the area active.</summary>
    public void Reset(GrassComputeScript? grassComputeScript, GameObject? groundSlot, GameObject? grassAreaCenter)
    {
        _grassComputeScript = grassComputeScript;
        _newRoomGroundSlot = groundSlot;
        _grassAreaCenter = grassAreaCenter;
        _isAreaActivated = true;
    }

    /// <summary>Marks the area active or not.</summary>
    public void ActivateArea(bool active) => _isAreaActivated = active;

    // A field wired on creation (a store resumed at step 4 or later) is active from the first frame, so
    // nothing that runs in that frame takes the lawn for missing.
    protected override void Start() => _isAreaActivated = _grassComputeScript.IsAlive() && _grassComputeScript!.GameObject.ActiveInHierarchy;

    protected override void Update()
    {
        var field = _grassComputeScript;
        if (!field.IsAlive())
        {
            _isAreaActivated = false;
            return;
        }
        _isAreaActivated = field!.GameObject.ActiveInHierarchy;
        if (!_isAreaActivated || !_newRoomGroundSlot.IsAlive()) return;
        var center = _grassAreaCenter.IsAlive() ? _grassAreaCenter!.Transform.Position : field.Transform.Position;
        if (!field.IsAllGrassCut(center, _areaRadius, MownShare)) return;
        var key = field.grassSerialization.IsAlive() ? field.grassSerialization!.key : "";
        // Without its key the area could not stay mown after a restart, so it is not finished here either.
        if (string.IsNullOrEmpty(key)) return;
        GrassSerialization.StoreMown(key);
        _newRoomGroundSlot!.SetActive(true);
        Destroy(field.GameObject);
        _grassComputeScript = null;
    }
}
