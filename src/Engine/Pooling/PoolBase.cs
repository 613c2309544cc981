namespace Engine.Pooling;

/// <summary>
/// The rules both pool kinds share: items are made on demand, released items are kept up to a
/// maximum and handed out again, and an item released while the pool is full is destroyed.
/// Subclasses only say how idle items are stored.
/// </summary>
public abstract class PoolBase<T> : IObjectPool<T> where T : class
{
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;
    private readonly Action<T>? _onDestroy;
    private readonly bool _collectionCheck;
    private readonly int _maxSize;

    protected PoolBase(Func<T> create, Action<T>? onGet, Action<T>? onRelease, Action<T>? onDestroy, bool collectionCheck, int maxSize)
    {
        ArgumentNullException.ThrowIfNull(create);
        if (maxSize <= 0) throw new ArgumentOutOfRangeException(nameof(maxSize), "A pool must be able to keep at least one item.");
        _create = create;
        _onGet = onGet;
        _onRelease = onRelease;
        _onDestroy = onDestroy;
        _collectionCheck = collectionCheck;
        _maxSize = maxSize;
    }

    /// <summary>Items made by this pool and not destroyed.</summary>
    public int CountAll { get; private set; }

    public abstract int CountInactive { get; }

    public int CountActive => CountAll - CountInactive;

    /// <inheritdoc />
    public T Get()
    {
        if (!TryTakeIdle(out var item))
        {
            item = _create();
            CountAll++;
        }
        _onGet?.Invoke(item);
        return item;
    }

    /// <inheritdoc />
    public void Release(T item)
    {
        if (_collectionCheck && IsIdle(item))
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        _onRelease?.Invoke(item);
        if (CountInactive < _maxSize)
        {
            KeepIdle(item);
            return;
        }
        CountAll--;
        _onDestroy?.Invoke(item);
    }

    /// <inheritdoc />
    public void Clear()
    {
        while (TryTakeIdle(out var item))
        {
            CountAll--;
            _onDestroy?.Invoke(item);
        }
    }

    /// <summary>Takes an idle item out, if there is one.</summary>
    protected abstract bool TryTakeIdle(out T item);

    /// <summary>Keeps a released item for later.</summary>
    protected abstract void KeepIdle(T item);

    /// <summary>Whether the item is already idle in the pool.</summary>
    protected abstract bool IsIdle(T item);
}
