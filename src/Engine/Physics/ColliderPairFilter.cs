using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>Keeps triggers, ignored pairs and masked layers out of contact generation.</summary>
internal sealed class ColliderPairFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        if (a.Owner._builtTrigger || b.Owner._builtTrigger) return false;
        return world.CanCollide(a.Owner, b.Owner);
    }
}
