namespace Engine.Logging;

/// <summary>
/// Collects log messages while it is open; for tests. It sees the thread that opened it and the
/// work that thread starts, so tests side by side capture only their own runs.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly AsyncLocal<bool> _opener = new();

    internal LogCapture()
    {
        _opener.Value = true;
        Log.AddCapture(this);
    }

    internal bool SeesThisThread => _opener.Value;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            // Copying under the lock lets callers enumerate the result while Add continues.
            lock (_entries) return _entries.ToArray();
        }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    internal void Add(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public void Dispose() => Log.RemoveCapture(this);
}
