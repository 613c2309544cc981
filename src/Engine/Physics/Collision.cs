using System.Numerics;

namespace Engine;

/// <summary>A contact between two colliders, as seen from one of them.</summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Contact normal pointing from the other object toward this one.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Relative velocity of the two bodies at the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
