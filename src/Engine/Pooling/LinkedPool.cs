/*
 * Keeps PoolBase's idle items in a linked list used as a stack, so the last one released is handed
 * out next.
 */
namespace Engine.Pooling;

/// <summary>A pool whose idle items wait in a linked list, which grows and shrinks without copying.</summary>
public sealed class LinkedPool<T>(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? onDestroy = null,
    bool collectionCheck = true, int maxSize = 10_000)
    : PoolBase<T>(create, onGet, onRelease, onDestroy, collectionCheck, maxSize) where T : class
{
    private readonly LinkedList<T> _idle = new();

    public override int CountInactive => _idle.Count;

    protected override bool TryTakeIdle(out T item)
    {
        if (_idle.First is not { } first)
        {
            // On false, Get overwrites this null with a created item and Clear stops.
            item = null!;
            return false;
        }
        item = first.Value;
        _idle.RemoveFirst();
        return true;
    }

    protected override void KeepIdle(T item) => _idle.AddFirst(item);

    /// <summary>
    /// Scans by default equality, so a checked Release slows as idle items grow.
    /// </summary>
    protected override bool IsIdle(T item) => _idle.Contains(item);
}
