namespace Engine.Overlay;

/// <summary>The last messages of the engine's log, kept for the overlay.</summary>
public sealed class OverlayLogTail
{
    public const int Capacity = 200;

    private readonly LogEntry[] _entries = new LogEntry[Capacity];

    public int Start { get; private set; }
    public int Count { get; private set; }

    /// <summary>Entry i, oldest first.</summary>
    public ref readonly LogEntry this[int i] => ref _entries[(Start + i) % Capacity];

    /// <summary>Keeps an entry, dropping the oldest when full.</summary>
    public void Add(LogEntry entry)
    {
        var i = (Start + Count) % Capacity;
        if (Count == Capacity) Start = (Start + 1) % Capacity;
        else Count++;
        _entries[i] = entry;
    }
}
