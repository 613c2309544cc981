using System.Numerics;

namespace Engine.Tests.PhysicsTests;

/// <summary>Sets its body's velocity in every physics step, as a joystick-driven character does.</summary>
internal sealed class VelocityDriver : Behaviour
{
    public Vector3 velocity;

    /// <summary>Reach the velocity with a velocity change instead of setting it, as the framework's movers do.</summary>
    public bool byVelocityChange;
    public readonly List<Vector3> Positions = new();
    public readonly List<Quaternion> Rotations = new();
    private Rigidbody _body = null!;

    protected override void Awake() => _body = GetComponent<Rigidbody>()!;

    protected override void FixedUpdate()
    {
        Positions.Add(Transform.Position);
        Rotations.Add(Transform.Rotation);
        if (byVelocityChange) _body.AddForce(velocity - _body.Velocity, ForceMode.VelocityChange);
        else _body.Velocity = velocity;
    }
}
