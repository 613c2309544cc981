/// <summary>Brings an object that wandered too far from where it started back to its start, so a gallery station keeps its piece.</summary>
public sealed class StationFence : Behaviour
{
    [Authored] private Transform? _watched;
    [Authored] private float _radius = 8f;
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
        _watched.SetPositionAndRotation(_start, _startRotation);
        if (_watched.GameObject.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
    }
}
