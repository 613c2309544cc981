using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Sets its body's velocity in every physics step, as a joystick-driven character does.</summary>
internal sealed class VelocityDriver : Behaviour
{
    public Vector3 velocity;
    public readonly List<Vector3> Positions = new();
    public readonly List<Quaternion> Rotations = new();
    private Rigidbody _body = null!;

    protected override void Awake() => _body = GetComponent<Rigidbody>()!;

    protected override void FixedUpdate()
    {
        Positions.Add(Transform.Position);
        Rotations.Add(Transform.Rotation);
        _body.Velocity = velocity;
    }
}
