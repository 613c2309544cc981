namespace Engine;

/// <summary>
/// A stack pool: released items are kept (up to a maximum) and handed out again, newest first;
/// an item released while the pool is full is destroyed.
/// </summary>
public sealed class ObjectPool<T> : IObjectPool<T> where T : class
{
    private readonly Stack<T> _idle;
    private readonly PoolCallbacks<T> _callbacks;

    public ObjectPool(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? onDestroy = null,
        bool collectionCheck = true, int defaultCapacity = 10, int maxSize = 10_000)
    {
        _callbacks = PoolCallbacks<T>.Checked(create, onGet, onRelease, onDestroy, collectionCheck, maxSize);
        _idle = new Stack<T>(defaultCapacity);
    }

    /// <summary>Items made by this pool and not destroyed.</summary>
    public int CountAll { get; private set; }

    public int CountInactive => _idle.Count;

    public int CountActive => CountAll - CountInactive;

    public T Get()
    {
        T item;
        if (_idle.Count == 0)
        {
            item = _callbacks.Create();
            CountAll++;
        }
        else
        {
            item = _idle.Pop();
        }
        _callbacks.OnGet?.Invoke(item);
        return item;
    }

    public void Release(T item)
    {
        if (_callbacks.CollectionCheck && _idle.Contains(item))
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        _callbacks.OnRelease?.Invoke(item);
        if (_idle.Count < _callbacks.MaxSize)
        {
            _idle.Push(item);
            return;
        }
        CountAll--;
        _callbacks.OnDestroy?.Invoke(item);
    }

    public void Clear()
    {
        while (_idle.TryPop(out var item)) _callbacks.OnDestroy?.Invoke(item);
        CountAll = 0;
    }
}
