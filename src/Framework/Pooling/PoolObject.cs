using Engine;

namespace KiruGames.Pooling;

/// <summary>Marks the root of a pooled instance and forwards hand-out and take-back notices to its poolable components.</summary>
public sealed class PoolObject : Component
{
    [NonSerialized] private readonly List<IPoolable> _poolableScripts = new();

    /// <summary>The poolable components found on creation in this object and its active children, in scene order.</summary>
    public IReadOnlyList<IPoolable> PoolableScripts => _poolableScripts;

    protected override void Awake()
    {
        _poolableScripts.Clear();
        GameObject.GetComponentsInChildren(_poolableScripts);
    }

    internal void NotifySpawn()
    {
        foreach (var poolable in _poolableScripts) poolable.OnSpawnFromPool();
    }

    internal void NotifyRelease()
    {
        foreach (var poolable in _poolableScripts) poolable.OnReleaseToPool();
    }
}
