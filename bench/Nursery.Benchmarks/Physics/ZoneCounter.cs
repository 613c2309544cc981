using Engine;

namespace Nursery.Benchmarks.Physics;

/// <summary>Counts the trigger notices its zone receives, so delivery is part of what is measured.</summary>
public sealed class ZoneCounter : Behaviour
{
    public int enters;
    public int stays;
    public int exits;

    protected override void OnTriggerEnter(Collider other) => enters++;

    protected override void OnTriggerStay(Collider other) => stays++;

    protected override void OnTriggerExit(Collider other) => exits++;
}
