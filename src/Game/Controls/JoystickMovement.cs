namespace Game.Controls;

/// <summary>
/// Steers a body with a <see cref="JoystickControl"/>: on from tap to release, turning toward the
/// stick and moving at the curve's share of the top speed; on release it stops (keeping its fall in the air).
/// </summary>
public sealed class JoystickMovement : Behaviour
{
    [Authored] private JoystickControl? _joystickControl;
    [Authored] private Rigidbody? _rigidbody;
    [Authored] private AnimationCurve _speedFactor = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [Authored] private float _speed = 2f;
    [Authored] private float _groundedLength = 0.3f;
    [Authored] private LayerMask _groundedLayer = LayerMask.Everything;

    /// <summary>Switches the per-step work on or off.</summary>
    public void SetMovementEnabled(bool enabled) => Enabled = enabled;

    /// <inheritdoc />
    protected override void Awake()
    {
        Enabled = false;
        if (_joystickControl is null) return;
        _joystickControl.MouseTapEvent += HandleTap;
        _joystickControl.MouseReleaseEvent += HandleRelease;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_joystickControl is null) return;
        _joystickControl.MouseTapEvent -= HandleTap;
        _joystickControl.MouseReleaseEvent -= HandleRelease;
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (_joystickControl is null || _rigidbody is null) return;
        var direction = _joystickControl.Direction;
        if (_joystickControl.HasMoved)
            Transform.Rotation = Rotation.Slerp(Transform.Rotation, Rotation.LookRotation(direction, Vector3.UnitY), 0.2f);
        var s = MathF.Max(0f, _speedFactor.Evaluate(_joystickControl.DistanceFactor) * _speed);
        var v = _rigidbody.Velocity;
        _rigidbody.AddForce(s * direction - new Vector3(v.X, 0f, v.Z), ForceMode.VelocityChange);
    }

    private void HandleTap(Vector3 _) => SetMovementEnabled(true);

    private void HandleRelease(Vector3 _)
    {
        SetMovementEnabled(false);
        if (_rigidbody is null) return;
        var grounded = GroundProbe.IsGrounded(Transform.Position, _groundedLength, _groundedLayer);
        _rigidbody.Velocity = grounded ? Vector3.Zero : new Vector3(0f, _rigidbody.Velocity.Y, 0f);
        _rigidbody.AngularVelocity = Vector3.Zero;
    }
}
