namespace Game.Samples;

/// <summary>
/// Keeps a gallery station's piece at home: one that wandered too far is put back where it started,
/// or, with <c>_turnBack</c>, turned to face home (for pieces that always run forward, like the snake).
/// </summary>
public sealed class StationFence : Behaviour
{
    [Authored] private Transform? _watched;
    [Authored] private float _radius = 8f;
    [Authored] private bool _turnBack;
    [NonSerialized] private Vector3 _start;
    [NonSerialized] private Quaternion _startRotation;

    /// <inheritdoc />
    protected override void Start()
    {
        if (_watched is null) return;
        _start = _watched.Position;
        _startRotation = _watched.Rotation;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!_watched.IsAlive()) return;
        var offset = _watched!.Position - _start;
        offset.Y = 0f;
        if (offset.LengthSquared() <= _radius * _radius) return;
        if (_turnBack)
        {
            var home = -offset;
            if (Vector3.Dot(home, _watched.Forward) < 0f) _watched.Rotation = Rotation.LookRotation(home, Vector3.UnitY);
            return;
        }
        _watched.SetPositionAndRotation(_start, _startRotation);
        if (_watched.GameObject.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
    }
}
