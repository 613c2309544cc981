/*
 * Sizes a box shape from the authored size times the scale, and detects later edits by comparing
 * against the remembered size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>An oriented box collider.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in the object's own space.</summary>
    [Authored] public Vector3 size = Vector3.One;

    [NonSerialized] private Vector3 _builtSize;

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(Scaled(scale));

    internal override void Resize(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = Scaled(scale);

    /// <summary>
    /// Positive drops the sign and keeps at least 0.0001 per edge, so size 2 at scale -3 gives 6.
    /// </summary>
    private JVector Scaled(Vector3 scale)
        => new(Positive(size.X * scale.X), Positive(size.Y * scale.Y), Positive(size.Z * scale.Z));

    internal override bool DimensionsChanged() => _builtSize != size;

    internal override void RememberDimensions() => _builtSize = size;
}
