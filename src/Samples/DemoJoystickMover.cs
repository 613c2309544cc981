using Engine;
using System.Numerics;

namespace Samples;

/// <summary>Walks its object over the ground by the joystick values (pointer, keys or gamepad), turning to face the way it goes.</summary>
public sealed class DemoJoystickMover : Behaviour
{
    [Authored] private float _speed = 5f;
    [Authored] private float _turnDegreesPerSecond = 720f;
    [Authored] private float _range = 12f;

    protected override void Update()
    {
        var stick = Input.Joystick;
        var move = new Vector3(stick.Horizontal, 0f, stick.Vertical);
        if (move.LengthSquared() < 1e-6f) return;
        var position = Transform.Position + move * (_speed * Time.DeltaTime);
        position.X = Math.Clamp(position.X, -_range, _range);
        position.Z = Math.Clamp(position.Z, -_range, _range);
        Transform.Position = position;
        var facing = Rotation.LookRotation(Vector3.Normalize(move), Vector3.UnitY);
        Transform.Rotation = Rotation.RotateTowards(Transform.Rotation, facing, _turnDegreesPerSecond * Time.DeltaTime);
    }
}
