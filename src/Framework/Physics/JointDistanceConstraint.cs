using System.Numerics;
using Engine;

namespace KiruGames;

/// <summary>Snaps a jointed child back to its starting place, at rest, when it strays farther from its parent than it started plus a margin.</summary>
public sealed class JointDistanceConstraint : Behaviour
{
    [Authored] private float _maxDistance = 0.2f;
    [NonSerialized] private Transform? _myParent;
    [NonSerialized] private Rigidbody? _myRigidbody;
    [NonSerialized] private Vector3 _startLocalPosition;
    [NonSerialized] private float _startDistancePosition;

    /// <inheritdoc />
    protected override void Start()
    {
        _myRigidbody = GetComponent<Rigidbody>();
        _myParent = Transform.Parent;
        _startLocalPosition = Transform.LocalPosition;
        _startDistancePosition = _myParent is null ? 0f : Vector3.Distance(_myParent.Position, Transform.Position);
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (_myParent is null) return;
        if (Vector3.Distance(_myParent.Position, Transform.Position) <= _startDistancePosition + _maxDistance) return;
        if (_myRigidbody is not null)
        {
            _myRigidbody.Velocity = Vector3.Zero;
            _myRigidbody.AngularVelocity = Vector3.Zero;
        }
        Transform.LocalPosition = _startLocalPosition;
    }
}
