/*
 * Eases its object toward a goal held in _moveToPosition, which Awake sets and Update refreshes
 * while _shouldFollow is on; with it off, the goal stays put until a public method recomputes it.
 */
namespace Game.Cameras;

/// <summary>Keeps the camera at a fixed offset from its target, smoothed.</summary>
public sealed class SimpleCameraFollower : Behaviour
{
    [Authored] private Transform? _target;
    [Authored] private Vector3 _offset = new(0f, 11f, -10f);
    [Authored] private float _smoothTime = 0.2f;
    [Authored] private float _maxSpeed = 100f;
    [Authored] private bool _shouldFollow = true;
    [Authored] private bool _followX = true;
    [Authored] private bool _followY = true;
    [Authored] private bool _followZ = true;
    [NonSerialized] private Vector3 _smoothVelocity;
    [NonSerialized] private Vector3 _moveToPosition;

    public bool ShouldFollow => _shouldFollow;

    /// <summary>The object followed.</summary>
    public Transform? Target { get => _target; set => _target = value; }

    protected override void Awake() => CalculateMoveToPosition();

    protected override void Update()
    {
        if (_target is null) return;
        if (_shouldFollow) CalculateMoveToPosition();
        Transform.Position = Smoothing.SmoothDamp(Transform.Position, _moveToPosition, ref _smoothVelocity, _smoothTime, _maxSpeed, Time.DeltaTime);
    }

    public void CalculateMoveToPosition()
    {
        if (_target is null) return;
        // An unfollowed axis contributes 0, so the goal there is the offset alone: with _followY
        // off and the default offset, the height goal is 11 wherever the target is.
        _moveToPosition = FollowPosition.Of(_target, _followX, _followY, _followZ) + _offset;
    }

    public void UpdatePositionImmediately()
    {
        CalculateMoveToPosition();
        Transform.Position = _moveToPosition;
        // Leftover speed would carry the camera off the goal on the next Update.
        _smoothVelocity = Vector3.Zero;
    }
}
