/*
 * Keeps a running text log of contact callbacks in arrival order, so that a test can compare the
 * whole sequence afterwards.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

/// <summary>Records every trigger and collision notice its object receives, with the physics step it came in.</summary>
internal sealed class ContactProbe : Behaviour
{
    public readonly List<string> Events = new();
    public Vector3 LastNormal;
    public Vector3 LastPoint;

    /// <summary>
    /// Time divided by step length gives the step number, but floats can land just under a whole
    /// number. Rounding first turns 2.9999998 into 3, where the cast alone would cut it to 2.
    /// </summary>
    private static int Step => (int)MathF.Round(Time.TimeSinceStart / Time.FixedDeltaTime);

    protected override void OnTriggerEnter(Collider other) => Events.Add($"TriggerEnter {other.Name} @{Step}");
    protected override void OnTriggerStay(Collider other) => Events.Add($"TriggerStay {other.Name} @{Step}");
    protected override void OnTriggerExit(Collider other) => Events.Add($"TriggerExit {other.Name} @{Step}");

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add($"CollisionEnter {collision.Collider.Name} @{Step}");
        // Normal and point are overwritten by each new enter; stay and exit leave them as they
        // were.
        LastNormal = collision.Normal;
        LastPoint = collision.Point;
    }

    protected override void OnCollisionStay(Collision collision) => Events.Add($"CollisionStay {collision.Collider.Name} @{Step}");
    protected override void OnCollisionExit(Collision collision) => Events.Add($"CollisionExit {collision.Collider.Name} @{Step}");
}
