namespace Engine;

/// <summary>The four callbacks a pool calls, and its limits; shared by both pool kinds.</summary>
internal readonly record struct PoolCallbacks<T>(
    Func<T> Create,
    Action<T>? OnGet,
    Action<T>? OnRelease,
    Action<T>? OnDestroy,
    bool CollectionCheck,
    int MaxSize)
    where T : class
{
    public static PoolCallbacks<T> Checked(Func<T> create, Action<T>? onGet, Action<T>? onRelease, Action<T>? onDestroy, bool collectionCheck, int maxSize)
    {
        ArgumentNullException.ThrowIfNull(create);
        if (maxSize <= 0) throw new ArgumentOutOfRangeException(nameof(maxSize), "A pool must be able to keep at least one item.");
        return new(create, onGet, onRelease, onDestroy, collectionCheck, maxSize);
    }
}
