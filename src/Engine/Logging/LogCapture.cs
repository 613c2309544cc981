/*
 * Registers itself with Log on construction and leaves on Dispose; between the two, Add appends
 * entries under the same lock that Entries takes to read them.
 */
namespace Engine;

/// <summary>Collects log messages while it is open; for tests.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    internal LogCapture()
    {
        Log.AddCapture(this);
    }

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
