namespace Game.Player;

/// <summary>
/// Runs the carer with the joystick: the body always moves along its own facing and turns toward the
/// stick's heading (world turned by 13 degrees); after release it brakes by 17.5 % per physics step.
/// </summary>
public sealed class PlayerMovementController : Behaviour
{
    /// <summary>Freezes height and tilt: position y (4), rotation x (16) and z (64).</summary>
    public const RigidbodyConstraints MovementConstraints = (RigidbodyConstraints)84;

    private const float HeadingOffset = 103f;
    private const float RadToDeg = 57.29578f;
    private const float DegToRad = 0.017453292f;

    [Authored] private PlayerAnimationController? _playerAnimationController;
    [Authored] private Rigidbody? _rigidbody;
    [Authored] private float _movementSpeed = 6f;
    [Authored] private float _movementSpeedWhenCuttingGrass = 3f;
    [Authored] private float _rotateSpeed = 0.25f;
    [Authored] private float _movementStopingSpeed = 0.175f;
    [NonSerialized] private float _currentMovementSpeed;

    /// <summary>True while the joystick is released.</summary>
    public bool ifPlayerNotControlling = true;

    public float CurrentMovementSpeed => _currentMovementSpeed;

    protected override void Start()
    {
        if (_rigidbody is not null) _rigidbody.constraints = MovementConstraints;
        _currentMovementSpeed = _movementSpeed;
    }

    public void SetupMovementSpeed(bool isCuttingGrass)
        => _currentMovementSpeed = isCuttingGrass ? _movementSpeedWhenCuttingGrass : _movementSpeed;

    protected override void Update() => ifPlayerNotControlling = Input.Joystick.Magnitude == 0f;

    protected override void FixedUpdate()
    {
        if (_rigidbody is null) return;
        var body = _rigidbody;
        var v = body.Velocity;
        var joystick = Input.Joystick;
        var m = joystick.Magnitude;
        // Input arrives before the physics steps here, so a release already shows in this step's magnitude.
        if (!ifPlayerNotControlling && m > 0f)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
            body.Velocity = forward * m * _currentMovementSpeed;
            _playerAnimationController?.SetMove(m);
            var yaw = (MathF.Atan2(joystick.Vertical, -joystick.Horizontal) * RadToDeg - HeadingOffset) * DegToRad;
            var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            body.Rotation = Quaternion.Normalize(Quaternion.Lerp(body.Rotation, target, Math.Clamp(_rotateSpeed, 0f, 1f)));
            return;
        }
        _playerAnimationController?.SetIdle(true);
        if (v.LengthSquared() < 1e-10f) return;
        var s = Math.Clamp(_movementStopingSpeed, 0f, 1f);
        body.Velocity = v + (Vector3.Zero - v) * s;
        body.AngularVelocity += (Vector3.Zero - body.AngularVelocity) * s;
    }
}
