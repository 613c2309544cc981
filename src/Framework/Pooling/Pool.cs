using Engine;

namespace KiruGames.Pooling;

/// <summary>The instances of one named pool: free ones on a stack under <see cref="parentPool"/>, busy ones in hand-out order.</summary>
public sealed class Pool
{
    public bool isLimited;
    public int limitCount;
    public PoolObject? template;
    public GameObject parentPool = null!;
    public readonly Stack<PoolObject> freeInstances = new();
    public readonly List<PoolObject> busyInstances = new();
}
