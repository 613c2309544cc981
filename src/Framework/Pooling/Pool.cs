using Engine;

namespace KiruGames.Pooling;

/// <summary>The instances of one named pool: free ones on a stack under <see cref="parentPool"/>, busy ones in hand-out order.</summary>
public sealed class Pool
{
    /// <summary>Whether the busy instances are capped at limitCount.</summary>
    public bool isLimited;
    /// <summary>The most busy instances of a limited pool.</summary>
    public int limitCount;
    /// <summary>The template copies are made from.</summary>
    public PoolObject? template;
    /// <summary>Holds the free instances.</summary>
    public GameObject parentPool = null!;
    /// <summary>Free instances; the last freed is handed out first.</summary>
    public readonly Stack<PoolObject> freeInstances = new();
    /// <summary>Busy instances in hand-out order.</summary>
    public readonly List<PoolObject> busyInstances = new();
}
