/*
 * Builds and resizes a physics sphere from the authored radius, and reports when that radius
 * differs from the one last remembered.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere collider; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [Authored] public float radius = 0.5f;

    [NonSerialized] private float _builtRadius;

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(Scaled(scale));

    internal override void Resize(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = Scaled(scale);

    /// <summary>
    /// Taking absolute values makes mirrored axes count by size: radius 0.5 at scale (1, -3, 2)
    /// hands 1.5 to Positive.
    /// </summary>
    private float Scaled(Vector3 scale)
        => Positive(radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));

    internal override bool DimensionsChanged() => _builtRadius != radius;

    internal override void RememberDimensions() => _builtRadius = radius;
}
