using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A contact between two colliders, as seen from one of them. The physics world reuses one
/// instance for all notices: read it inside the call, do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>This object's collider in the contact.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other object's body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider._lastBody;

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Contact normal pointing from the other object toward this one.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Velocity of this object relative to the other at the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
