namespace Engine.Pooling;

/// <summary>A pool whose idle items wait on a stack: the last released is the next handed out.</summary>
public sealed class ObjectPool<T>(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? onDestroy = null,
    bool collectionCheck = true, int defaultCapacity = 10, int maxSize = 10_000)
    : PoolBase<T>(create, onGet, onRelease, onDestroy, collectionCheck, maxSize) where T : class
{
    private readonly Stack<T> _idle = new(defaultCapacity);

    public override int CountInactive => _idle.Count;

    protected override bool TryTakeIdle(out T item) => _idle.TryPop(out item!);

    protected override void KeepIdle(T item) => _idle.Push(item);

    protected override bool IsIdle(T item) => _idle.Contains(item);
}
