/*
 * Turns radius, height and direction into a Jitter capsule, whose length excludes the caps.
 * CreateShape and Resize share Scaled, so both give the same dimensions, while ShapeRotation
 * supplies the turn onto the chosen axis. The remembered values let DimensionsChanged notice later
 * edits.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A capsule collider: a cylinder with half-sphere caps along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    [Authored] public float radius = 0.5f;

    /// <summary>Full height including both caps.</summary>
    [Authored] public float height = 2f;

    /// <summary>The local axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    [Authored] public int direction = 1;

    [NonSerialized] private float _builtRadius;
    [NonSerialized] private float _builtHeight;
    [NonSerialized] private int _builtDirection;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        return new CapsuleShape(r, length);
    }

    internal override void Resize(RigidBodyShape shape, Vector3 scale)
    {
        var capsule = (CapsuleShape)shape;
        var (r, length) = Scaled(scale);
        capsule.Radius = r;
        capsule.Length = length;
    }

    private (float Radius, float Length) Scaled(Vector3 scale)
    {
        var axis = Math.Clamp(direction, 0, 2);
        var a = MathF.Abs(scale.X);
        var b = MathF.Abs(scale.Y);
        var c = MathF.Abs(scale.Z);
        // Height follows the scale along the axis; the radius takes the larger of the other two,
        // as the cross-section must stay round.
        var (along, across) = axis switch
        {
            0 => (a, MathF.Max(b, c)),
            1 => (b, MathF.Max(a, c)),
            _ => (c, MathF.Max(a, b)),
        };
        var r = Positive(radius * across);
        // Takes both caps off the full height: height 2 and radius 0.5 leave 1. A height below the
        // diameter gives 0, leaving a sphere.
        return (r, MathF.Max(0f, MathF.Abs(height * along) - 2f * r));
    }

    // The base capsule stands along y; turn it onto the chosen axis.
    internal override Quaternion ShapeRotation => Math.Clamp(direction, 0, 2) switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Compares the raw direction, so going from 2 to 5 counts as a change although both clamp to
    /// z.
    /// </summary>
    internal override bool DimensionsChanged()
        => _builtRadius != radius || _builtHeight != height || _builtDirection != direction;

    internal override void RememberDimensions()
    {
        _builtRadius = radius;
        _builtHeight = height;
        _builtDirection = direction;
    }
}
