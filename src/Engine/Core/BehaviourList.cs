/*
 * Add and Remove edit a packed, sorted array directly while no Run is in progress. During a Run,
 * including one nested in another, Add queues the component and Remove blanks its slot, so the
 * indexes held by the walk stay valid. When the outermost Run ends, ApplyPending closes the holes
 * and then inserts the queue. Nothing here locks, so calls must not overlap across threads.
 */
namespace Engine.Core;

/// <summary>
/// Components of one per-frame moment, kept sorted by execution order then creation. Only
/// components that have started, are enabled and are alive are in it, so the walk checks nothing.
/// Removals during a walk leave a hole; additions take effect after the walk.
/// </summary>
internal sealed class BehaviourList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _walkDepth;
    private bool _hasHoles;
    private readonly List<Component> _pendingAdds = new();

    public int Count => _count;

    public void Add(Component component)
    {
        if (_walkDepth > 0)
        {
            _pendingAdds.Add(component);
            return;
        }
        Insert(component);
    }

    public void Remove(Component component)
    {
        // A component added during the current walk is still only in the queue, so dropping it
        // there is enough.
        var pending = _pendingAdds.IndexOf(component);
        if (pending >= 0)
        {
            _pendingAdds.RemoveAt(pending);
            return;
        }
        var index = IndexOf(component);
        if (index < 0) return;
        if (_walkDepth > 0)
        {
            _items[index] = null;
            _hasHoles = true;
            return;
        }
        Array.Copy(_items, index + 1, _items, index, _count - index - 1);
        _items[--_count] = null;
    }

    /// <summary>Calls the moment on every started, live component in order; an exception is logged and the walk goes on.</summary>
    public void Run<TInvoker>(TInvoker invoker) where TInvoker : struct, IMomentInvoker
    {
        _walkDepth++;
        // Lives outside the inner try so the catch can step past the component that threw and the
        // loop resumes at the next one.
        var i = 0;
        try
        {
            while (true)
            {
                try
                {
                    var items = _items;
                    var count = _count;
                    for (; i < count; i++)
                    {
                        var c = items[i];
                        if (c is null) continue;
                        invoker.Invoke(c);
                    }
                    break;
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, _items[i]);
                    i++;
                }
            }
        }
        finally
        {
            _walkDepth--;
            if (_walkDepth == 0) ApplyPending();
        }
    }

    private void ApplyPending()
    {
        // Holes must go before the inserts, because the binary search in Insert reads every slot
        // it probes as non-null. [A, null, C] becomes [A, C] with a count of 2.
        if (_hasHoles)
        {
            var w = 0;
            for (var r = 0; r < _count; r++)
            {
                if (_items[r] is { } c) _items[w++] = c;
            }
            Array.Clear(_items, w, _count - w);
            _count = w;
            _hasHoles = false;
        }
        if (_pendingAdds.Count > 0)
        {
            foreach (var c in _pendingAdds) Insert(c);
            _pendingAdds.Clear();
        }
    }

    /// <summary>
    /// Finds the first slot that sorts after the component. With orders 0, 0, 10, a newer component
    /// of order 0 goes to index 2.
    /// </summary>
    private void Insert(Component component)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        var lo = 0;
        var hi = _count;
        var order = component._typeInfo.Order;
        var created = component._creationIndex;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            var m = _items[mid]!;
            var before = m._typeInfo.Order < order || (m._typeInfo.Order == order && m._creationIndex < created);
            if (before) lo = mid + 1;
            else hi = mid;
        }
        Array.Copy(_items, lo, _items, lo + 1, _count - lo);
        _items[lo] = component;
        _count++;
    }

    /// <summary>
    /// A linear scan copes with the holes a walk leaves; -1 makes Remove do nothing.
    /// </summary>
    private int IndexOf(Component component)
    {
        var items = _items;
        for (var i = 0; i < _count; i++)
        {
            if (ReferenceEquals(items[i], component)) return i;
        }
        return -1;
    }
}
