namespace Engine.Desktop;

/// <summary>A reusable, growing list of draw items with their sort keys (no allocation once it has grown).</summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[1024];
    private long[] _sortKeys = new long[1024];

    public int Count { get; private set; }

    public DrawItem[] Items => _items;

    /// <summary>Empties the list, keeping its storage.</summary>
    public void Clear() => Count = 0;

    /// <summary>Adds an item that sorts by <paramref name="sortKey"/>, lowest first.</summary>
    public void Add(long batchKey, int rendererIndex, long sortKey)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _sortKeys, _items.Length);
        }
        _items[Count] = new DrawItem { Key = batchKey, RendererIndex = rendererIndex };
        _sortKeys[Count] = sortKey;
        Count++;
    }

    /// <summary>Sorts by the keys given to <see cref="Add"/>. Primitive keys need no comparer, so this allocates nothing.</summary>
    public void Sort()
    {
        // Most frames keep last frame's order (renderers rarely switch material), so check before sorting.
        for (var i = 1; i < Count; i++)
        {
            if (_sortKeys[i] >= _sortKeys[i - 1]) continue;
            Array.Sort(_sortKeys, _items, 0, Count);
            return;
        }
    }

    /// <summary>The sort key of a transparent item: sorting order first, then farthest first.</summary>
    public static long BackToFrontKey(int sortingOrder, float distanceSquared)
    {
        var bits = BitConverter.SingleToUInt32Bits(MathF.Max(0f, distanceSquared));
        return ((long)((uint)sortingOrder ^ 0x8000_0000u) << 32) | (uint.MaxValue - bits);
    }
}
