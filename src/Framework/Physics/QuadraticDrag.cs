using Engine;

namespace KiruGames;

/// <summary>Air-like drag: a deceleration of <see cref="quadraticDrag"/> × speed² against the motion.</summary>
public sealed class QuadraticDrag : Behaviour
{
    /// <summary>Drag factor.</summary>
    [Authored] public float quadraticDrag = 0.5f;
    [NonSerialized] private Rigidbody? _rigidbody;

    /// <inheritdoc />
    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (_rigidbody is null) return;
        var v = _rigidbody.Velocity;
        var speedSquared = v.LengthSquared();
        if (speedSquared <= 0.001f) return;
        _rigidbody.AddForce(-quadraticDrag * speedSquared * (v / MathF.Sqrt(speedSquared)), ForceMode.Acceleration);
    }
}
