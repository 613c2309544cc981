using System.Numerics;

namespace Engine.Tests.PhysicsTests;

/// <summary>
/// Runs along its facing and turns a little toward a heading that swings back and forth, setting
/// rotation and velocity in every physics step, as the joystick-driven carer does.
/// </summary>
internal sealed class TurningRunner : Behaviour
{
    public float speed = 6f;
    public float lowestHeight = float.MaxValue;
    public float highestHeight = float.MinValue;
    private Rigidbody _body = null!;
    private int _step;

    protected override void Awake() => _body = GetComponent<Rigidbody>()!;

    protected override void FixedUpdate()
    {
        var y = Transform.Position.Y;
        lowestHeight = MathF.Min(lowestHeight, y);
        highestHeight = MathF.Max(highestHeight, y);
        _step++;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(_step * 0.013f) * 3f);
        _body.Rotation = Quaternion.Normalize(Quaternion.Lerp(_body.Rotation, heading, 0.3f));
        _body.Velocity = Vector3.Transform(Vector3.UnitZ, _body.Rotation) * speed;
    }
}
