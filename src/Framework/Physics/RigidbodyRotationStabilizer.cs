/*
 * Each physics step applies a damped spring torque toward an orientation built from the free axis
 * as up and the body's forward flattened against it. The target follows the current forward, so
 * only tilt is corrected.
 */
using System.Numerics;
using Engine;
using KiruGames.Tools;

namespace KiruGames;

/// <summary>A spring that turns a body upright about its free axis, keeping its heading, with damping.</summary>
public sealed class RigidbodyRotationStabilizer : Behaviour
{
    [Authored] private float _springStrength = 25f;
    [Authored] private float _springDamper = 1f;
    [Authored] private Vector3 _freeAxes = new(0f, 1f, 0f);
    [NonSerialized] private Rigidbody? _rigidbody;

    /// <inheritdoc />
    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    /// <summary>The angular acceleration the spring asks for at a rotation and spin.</summary>
    public Vector3 Acceleration(Quaternion rotation, Vector3 angularVelocity)
    {
        var a = _freeAxes;
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var axisSquared = a.LengthSquared();
        // The part of forward along the axis; with axis (0, 1, 0), forward (0, 0.6, 0.8) flattens
        // to (0, 0, 0.8). A zero axis would otherwise divide by zero.
        var p = axisSquared > 0f ? a * (Vector3.Dot(f, a) / axisSquared) : Vector3.Zero;
        var target = Rotation.LookRotation(f - p, a);
        var delta = QuaternionUtil.ShortestRotation(target, rotation);
        ToAngleAxis(delta, out var angle, out var axis);
        return axis * angle * _springStrength - angularVelocity * _springDamper;
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (_rigidbody is null) return;
        _rigidbody.AddTorque(Acceleration(_rigidbody.Rotation, _rigidbody.AngularVelocity), ForceMode.Acceleration);
    }

    private static void ToAngleAxis(Quaternion q, out float radians, out Vector3 axis)
    {
        q = Quaternion.Normalize(q);
        // A quaternion and its negation are the same rotation; flipping to W >= 0 keeps the angle
        // within half a turn, so W = -0.5 gives 120 degrees, not 240.
        if (q.W < 0f) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        var sinHalf = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z);
        if (sinHalf < 1e-6f)
        {
            radians = 0f;
            axis = Vector3.UnitX;
            return;
        }
        radians = 2f * MathF.Atan2(sinHalf, q.W);
        axis = new Vector3(q.X, q.Y, q.Z) / sinHalf;
    }
}
