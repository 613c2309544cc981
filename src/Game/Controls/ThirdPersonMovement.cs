using KiruGames.Tools;

namespace Game.Controls;

/// <summary>
/// Tank-style steering with a <see cref="ThirdPersonControl"/>: the stick's x turns the body (at most
/// <c>_maxRotateAngle</c> degrees aimed at per step), its y drives it along its facing, backwards too.
/// </summary>
public sealed class ThirdPersonMovement : Behaviour
{
    private const float DegreesToRadians = MathF.PI / 180f;

    [Authored] private ThirdPersonControl? _thirdPersonControl;
    [Authored] private Rigidbody? _rigidbody;
    [Authored] private AnimationCurve _speedFactor = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [Authored] private float _speed = 2f;
    [Authored] private float _rotationSpeed = 35f;
    [Authored] private float _maxRotateAngle = 5f;
    [Authored] private float _groundedLength = 0.3f;
    [Authored] private LayerMask _groundedLayer = LayerMask.Everything;
    [NonSerialized] private bool _grounded;

    /// <summary>The ground probe's answer at the last release.</summary>
    public bool IsGrounded => _grounded;

    /// <summary>Switches the per-step work on or off.</summary>
    public void SetMovementEnabled(bool enabled) => Enabled = enabled;

    /// <inheritdoc />
    protected override void Awake()
    {
        // Runs before the null check, so without a control the component stays off until
        // SetMovementEnabled is called.
        Enabled = false;
        if (_thirdPersonControl is null) return;
        _thirdPersonControl.MouseTapEvent += HandleTap;
        _thirdPersonControl.MouseReleaseEvent += HandleRelease;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_thirdPersonControl is null) return;
        _thirdPersonControl.MouseTapEvent -= HandleTap;
        _thirdPersonControl.MouseReleaseEvent -= HandleRelease;
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (_thirdPersonControl is null || _rigidbody is null) return;
        var stick = _thirdPersonControl.UIJoystickDirection;
        // Only the turn waits for HasMoved; Move runs on every step, so a centred stick brakes the
        // body when the curve gives 0 at 0.
        if (_thirdPersonControl.HasMoved) Turn(stick.X);
        Move(stick.Y);
    }

    private void Turn(float jx)
    {
        var body = _rigidbody!;
        var a = _speedFactor.Evaluate(MathF.Abs(jx));
        var sign = jx < 0f ? -1f : 1f;
        var rotation = body.Rotation;
        var aim = rotation * Rotation.Euler(0f, sign * a * _maxRotateAngle, 0f);
        var r = Rotation.Slerp(rotation, aim, 1f - MathF.Exp(-Time.FixedDeltaTime * _rotationSpeed));
        var theta = AngleDegrees(QuaternionUtil.ShortestRotation(r, rotation));
        if (jx < 0f) theta = -theta;
        // The step's turn in degrees is handed over as the spin in radians per second, unconverted: that is
        // what sets the feel (about 144 degrees a second at full stick with the defaults).
        body.AngularVelocity = new Vector3(0f, theta, 0f);
    }

    private void Move(float jy)
    {
        var body = _rigidbody!;
        var b = _speedFactor.Evaluate(MathF.Abs(jy));
        if (jy < 0f) b = -b;
        var v = b * _speed;
        var f = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        var velocity = body.Velocity;
        // Adding target minus current velocity reaches the target in one step whatever the mass.
        // With the linear curve, speed 2 and stick -0.5, v is -1; facing +Z at 0.4, the change is
        // -1.4. Y stays 0 so falling is untouched.
        body.AddForce(new Vector3(v * f.X - velocity.X, 0f, v * f.Z - velocity.Z), ForceMode.VelocityChange);
    }

    private static float AngleDegrees(Quaternion q)
    {
        // A quaternion and its negative are the same rotation, hence Abs; the clamp keeps rounding
        // above 1 from making Acos return NaN.
        var w = Math.Clamp(MathF.Abs(q.W), 0f, 1f);
        return 2f * MathF.Acos(w) / DegreesToRadians;
    }

    private void HandleTap(Vector3 _) => SetMovementEnabled(true);

    private void HandleRelease(Vector3 _)
    {
        _grounded = GroundProbe.IsGrounded(Transform.Position, _groundedLength, _groundedLayer);
        SetMovementEnabled(false);
        if (_rigidbody is null) return;
        // FixedUpdate no longer brakes once disabled, so leftover speed is removed here; in the
        // air the vertical part is kept and the fall continues.
        _rigidbody.Velocity = _grounded ? Vector3.Zero : new Vector3(0f, _rigidbody.Velocity.Y, 0f);
        _rigidbody.AngularVelocity = Vector3.Zero;
    }
}
