using System.Numerics;
using Engine;

namespace KiruGames;

/// <summary>Spins the object about an axis of its own at a constant rate; a positive speed turns against the axis' positive sense.</summary>
public sealed class Rotator : Behaviour
{
    [Authored] private float _rotationAnglePerSecond = 1f;

    /// <summary>Multiplier of the rate; 0 spins nothing.</summary>
    [Authored] public float speedFactor;

    [Authored] private Vector3 _axis = new(0f, 1f, 0f);

    /// <inheritdoc />
    protected override void Update()
        => Transform.Rotate(_axis, -_rotationAnglePerSecond * speedFactor * Time.DeltaTime, Space.Self);
}
