namespace Engine;

/// <summary>A pool that keeps its idle items in a linked list; same rules as <see cref="ObjectPool{T}"/>.</summary>
public sealed class LinkedPool<T> : IObjectPool<T> where T : class
{
    private readonly LinkedList<T> _idle = new();
    private readonly PoolCallbacks<T> _callbacks;

    public LinkedPool(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? onDestroy = null,
        bool collectionCheck = true, int maxSize = 10_000)
    {
        _callbacks = PoolCallbacks<T>.Checked(create, onGet, onRelease, onDestroy, collectionCheck, maxSize);
    }

    public int CountInactive => _idle.Count;

    public T Get()
    {
        T item;
        if (_idle.First is { } first)
        {
            item = first.Value;
            _idle.RemoveFirst();
        }
        else
        {
            item = _callbacks.Create();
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
            _idle.AddFirst(item);
            return;
        }
        _callbacks.OnDestroy?.Invoke(item);
    }

    public void Clear()
    {
        foreach (var item in _idle) _callbacks.OnDestroy?.Invoke(item);
        _idle.Clear();
    }
}
