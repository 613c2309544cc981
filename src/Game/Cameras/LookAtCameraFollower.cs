namespace Game.Cameras;

/// <summary>
/// Keeps the camera at an offset from its target, smoothed; the offset can be turned by fixed angles
/// and by the target's heading, and the camera can aim at the target.
/// </summary>
public sealed class LookAtCameraFollower : Behaviour
{
    [Authored] private Transform? _target;
    [Authored] private Vector3 _offset = new(0f, 11f, -10f);
    [Authored] private float _smoothTime = 0.2f;
    [Authored] private float _maxSpeed = 100f;
    [Authored] private bool _shouldFollow;
    [Authored] private bool _followX = true;
    [Authored] private bool _followY = true;
    [Authored] private bool _followZ = true;
    [Authored] private bool _hasRelativeRotation;
    [Authored] private Vector2 _relativeAngles;
    [Authored] private bool _shouldLookAt;
    [Authored] private Vector3 _lookAtOffset;
    [Authored] private bool _followRotationY;
    [NonSerialized] private Vector3 _movementSmoothVelocity;
    [NonSerialized] private Vector3 _moveToPosition;

    /// <summary>Whether the goal is recomputed every frame.</summary>
    public bool ShouldFollow => _shouldFollow;

    /// <summary>Where the camera is heading.</summary>
    public Vector3 MoveToPosition => _moveToPosition;

    /// <summary>The object followed.</summary>
    public Transform? Target { get => _target; set => _target = value; }

    /// <inheritdoc />
    protected override void Awake()
    {
        CalculateMoveToPosition();
        UpdateRotation();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        UpdatePosition();
        UpdateRotation();
    }

    /// <summary>The turn of the target's heading when aiming with heading follow on; the identity otherwise.</summary>
    public Quaternion GetTargetRotationFactor()
    {
        if (!_shouldLookAt || !_followRotationY || _target is null) return Quaternion.Identity;
        return Rotation.AngleAxis(Rotation.ToEulerAngles(_target.Rotation).Y, Vector3.UnitY);
    }

    /// <summary>The target's position with unfollowed coordinates as 0.</summary>
    public Vector3 GetFollowPosition() => _target is null ? Vector3.Zero : FollowPosition.Of(_target, _followX, _followY, _followZ);

    /// <summary>Sets the goal: follow position plus the turned offset.</summary>
    public void CalculateMoveToPosition()
    {
        if (_target is null) return;
        _moveToPosition = GetFollowPosition() + Vector3.Transform(_offset, Relative() * GetTargetRotationFactor());
    }

    /// <summary>Aims at the target, or takes the fixed relative rotation, or leaves the rotation alone.</summary>
    public void UpdateRotation()
    {
        if (!_shouldLookAt && !_hasRelativeRotation) return;
        if (_shouldLookAt)
        {
            if (_target is null) return;
            var d = _target.Position + _lookAtOffset - Transform.Position;
            var length = d.Length();
            d = length <= 0.00001f ? Vector3.Zero : d / length;
            Transform.Rotation = Rotation.LookRotation(d, Vector3.UnitY);
        }
        else
        {
            Transform.Rotation = Relative();
        }
    }

    /// <summary>Smooths the camera toward its goal (recomputed first while following).</summary>
    public void UpdatePosition()
    {
        if (_target is null) return;
        if (_shouldFollow) CalculateMoveToPosition();
        Transform.Position = Smoothing.SmoothDamp(Transform.Position, _moveToPosition, ref _movementSmoothVelocity, _smoothTime, _maxSpeed, Time.DeltaTime);
    }

    /// <summary>Puts the camera at its current goal at once.</summary>
    public void UpdatePositionImmediately()
    {
        CalculateMoveToPosition();
        Transform.Position = _moveToPosition;
        _movementSmoothVelocity = Vector3.Zero;
    }

    private Quaternion Relative()
    {
        if (!_hasRelativeRotation) return Quaternion.Identity;
        return Rotation.AngleAxis(_relativeAngles.X, Transform.Right) * Rotation.AngleAxis(_relativeAngles.Y, Vector3.UnitY);
    }
}
