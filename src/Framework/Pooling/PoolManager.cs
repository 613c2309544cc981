using Engine;

namespace KiruGames.Pooling;

/// <summary>
/// Named pools of reusable scene objects copied from templates. A limited pool never has more than its limit
/// busy: a further request recycles the oldest busy instance.
/// </summary>
public sealed class PoolManager : Singleton<PoolManager>
{
    [Authored] private List<PoolingObject> _poolingObjects = new();
    [NonSerialized] private Dictionary<string, Pool>? _pools;

    /// <summary>The authored pools made on creation.</summary>
    public List<PoolingObject> PoolingObjects => _poolingObjects;

    private Dictionary<string, Pool> Pools => _pools ??= new Dictionary<string, Pool>(StringComparer.Ordinal);

    protected override void Awake()
    {
        base.Awake();
        foreach (var entry in _poolingObjects)
            CreatePool(entry.template.IsAlive() ? entry.template!.Name : entry.name, entry.template, entry.count, 1, false);
    }

    /// <summary>Makes a pool of <paramref name="initialCount"/> free copies under a new object named after it; a taken name is an error.</summary>
    public void CreatePool(string name, PoolObject? template, int initialCount, int limitCount, bool isLimited)
    {
        if (Pools.ContainsKey(name))
        {
            Log.Error("A pool already exists with name: " + name);
            return;
        }
        var parentPool = new GameObject(name);
        parentPool.Transform.SetParent(Transform, false);
        var pool = new Pool { isLimited = isLimited, limitCount = limitCount, template = template, parentPool = parentPool };
        if (template.IsAlive())
        {
            for (var i = 0; i < initialCount; i++)
            {
                var copy = Instantiate(template!, parentPool.Transform);
                copy.GameObject.Name += i;
                copy.GameObject.SetActive(false);
                pool.freeInstances.Push(copy);
            }
        }
        else
        {
            Log.Warning("Pool " + name + " has no template: it cannot make instances.");
        }
        Pools[name] = pool;
    }

    /// <summary>Whether a pool has that name.</summary>
    public bool PoolExists(string name) => _pools is not null && _pools.ContainsKey(name);

    /// <summary>Hands out the most recently freed instance, a recycled or a new one; null for a missing pool.</summary>
    public PoolObject? GetInstance(string name)
    {
        if (_pools is null || !_pools.TryGetValue(name, out var pool))
        {
            Log.Error("There is no pool with name:  " + name + " ! can't return any object");
            return null;
        }
        PoolObject instance;
        if (pool.freeInstances.Count == 0 && pool.isLimited && pool.busyInstances.Count > 0 && pool.busyInstances.Count == pool.limitCount)
        {
            FreeInstance(name, pool.busyInstances[0]);
            instance = pool.freeInstances.Pop();
        }
        else if (pool.freeInstances.Count == 0)
        {
            if (!pool.template.IsAlive()) return null;
            instance = Instantiate(pool.template!);
            instance.GameObject.Name += pool.busyInstances.Count;
        }
        else
        {
            instance = pool.freeInstances.Pop();
        }
        pool.busyInstances.Add(instance);
        instance.GameObject.SetActive(true);
        instance.NotifySpawn();
        return instance;
    }

    /// <summary>Takes an instance back: inactive, under the pool's parent, on the free stack. A second free changes nothing.</summary>
    public void FreeInstance(string name, PoolObject instance)
    {
        if (_pools is null || !_pools.TryGetValue(name, out var pool))
        {
            Log.Error("There is no pool defined with name: " + name + " ! can't free this object: " + instance.Name);
            return;
        }
        instance.GameObject.SetActive(false);
        instance.Transform.SetParent(pool.parentPool.Transform);
        if (pool.freeInstances.Contains(instance)) return;
        instance.NotifyRelease();
        pool.busyInstances.Remove(instance);
        pool.freeInstances.Push(instance);
    }

    /// <summary>Takes back the instance whose root (this object or the nearest parent) carries the pool marker.</summary>
    public void FreeInstance(string name, IPoolable poolable)
    {
        var instance = poolable.GameObject.GetComponentInParent<PoolObject>(includeInactive: true);
        if (instance is null)
        {
            Log.Error("There is no PoolObject component in parent hierarchy of " + poolable.GameObject.Name + "!");
            return;
        }
        FreeInstance(name, instance);
    }

    /// <summary>Takes back every busy instance of the pool.</summary>
    public void FreeBusyInstancesInPool(string name)
    {
        if (_pools is null || !_pools.TryGetValue(name, out var pool)) return;
        foreach (var instance in pool.busyInstances.ToArray()) FreeInstance(name, instance);
    }

    /// <summary>Takes back every busy instance of every pool.</summary>
    public void FreeAllPoolsBusyInstances()
    {
        if (_pools is null) return;
        foreach (var name in _pools.Keys.ToArray()) FreeBusyInstancesInPool(name);
    }

    /// <summary>Destroys the pool's parent object with every instance under it and forgets the pool.</summary>
    public void DeletePool(string name)
    {
        if (_pools is null || !_pools.Remove(name, out var pool)) return;
        Destroy(pool.parentPool);
    }

    /// <summary>Deletes every pool.</summary>
    public void DeleteAllPools()
    {
        if (_pools is null) return;
        foreach (var name in _pools.Keys.ToArray()) DeletePool(name);
    }
}
