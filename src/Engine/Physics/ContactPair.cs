using System.Numerics;

namespace Engine.Physics;

/// <summary>Bookkeeping of one touching or overlapping collider pair, kept between steps.</summary>
internal struct ContactPair
{
    /// <summary>The side with the lower registration number.</summary>
    public Collider A;
    public Collider B;
    public bool IsTrigger;
    public bool Reported;
    public int LastSeenStep;
    public Vector3 Point;

    /// <summary>Points from B toward A.</summary>
    public Vector3 Normal;

    /// <summary>Velocity of A relative to B at the contact.</summary>
    public Vector3 RelativeVelocity;
}
