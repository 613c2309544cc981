namespace Engine.Replay;

/// <summary>
/// Reads a frame's digest from the running world and the store entries that changed since the
/// last read. It keeps a mirror of the store to find the changes, so steady frames allocate nothing.
/// </summary>
internal sealed class WorldDigester
{
    private readonly Dictionary<string, PreferenceEntry> _mirror = new(StringComparer.Ordinal);
    private readonly List<string> _removed = new();

    /// <summary>The store's changes of the last <see cref="Read"/>, by key.</summary>
    public List<StoreChange> Changes { get; } = new();

    /// <summary>Takes the store as it is now as the starting point.</summary>
    public void Reset(PreferenceDatabase store)
    {
        _mirror.Clear();
        foreach (var (key, entry) in store.Entries) _mirror[key] = entry;
    }

    public FrameDigest Read(EngineRuntime runtime)
    {
        ReadStore(runtime.Preferences);
        ulong hash = 14695981039346656037UL;
        var count = 0;
        var firstName = "";
        var first = default(System.Numerics.Vector3);
        if (runtime.FindSubsystem<PhysicsWorld>() is { } physics)
        {
            foreach (var body in physics.Bodies)
            {
                var p = body.Transform.Position;
                if (count == 0)
                {
                    firstName = body.GameObject.Name;
                    first = p;
                }
                hash = Mix(hash, BitConverter.SingleToInt32Bits(p.X));
                hash = Mix(hash, BitConverter.SingleToInt32Bits(p.Y));
                hash = Mix(hash, BitConverter.SingleToInt32Bits(p.Z));
                count++;
            }
        }
        return new FrameDigest(hash, count, firstName, first, runtime.ObjectCount);
    }

    private void ReadStore(PreferenceDatabase store)
    {
        Changes.Clear();
        var entries = store.Entries;
        foreach (var (key, entry) in entries)
        {
            if (_mirror.TryGetValue(key, out var before) && before == entry) continue;
            _mirror[key] = entry;
            Changes.Add(new StoreChange(key, false, entry.Kind, entry.Int, entry.Float, entry.Text));
        }
        if (_mirror.Count > entries.Count)
        {
            _removed.Clear();
            foreach (var key in _mirror.Keys)
                if (!entries.ContainsKey(key)) _removed.Add(key);
            foreach (var key in _removed)
            {
                _mirror.Remove(key);
                Changes.Add(new StoreChange(key, true, PreferenceKind.Int, 0, 0f, null));
            }
        }
        if (Changes.Count > 1) Changes.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
    }

    private static ulong Mix(ulong hash, int value)
    {
        for (var i = 0; i < 4; i++)
        {
            hash ^= (byte)(value >> (8 * i));
            hash *= 1099511628211UL;
        }
        return hash;
    }
}
