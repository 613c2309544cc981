using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace KiruGames.Analytics;

/// <summary>
/// Commits queued events to the outbox on a thread of its own: the frame only queues them and, once
/// per frame at most, wakes the writer, which commits everything queued in one transaction.
/// </summary>
internal sealed class OutboxWriter : IDisposable
{
    private readonly ConcurrentQueue<PendingAnalyticsEvent> _queue = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly ManualResetEventSlim _ready = new(false);
    private readonly object _progress = new();
    private readonly string _connectionString;
    private readonly AnalyticsClientSettings _settings;
    private readonly AnalyticsLogQueue _log;
    private readonly List<PendingAnalyticsEvent> _batch = new();
    private Thread? _thread;
    private volatile bool _stopping;
    private long _queued;
    private long _committed;
    private long _commits;
    private volatile bool _paused;
    private DateTime _retryAt;

    /// <summary>Seconds between tries while the outbox cannot be written (a full disk).</summary>
    public static readonly TimeSpan RetryPause = TimeSpan.FromSeconds(5);

    public OutboxWriter(string connectionString, AnalyticsClientSettings settings, AnalyticsLogQueue log)
    {
        _connectionString = connectionString;
        ConnectionString = connectionString;
        _settings = settings;
        _log = log;
    }

    /// <summary>Raised on the writer's thread after each commit.</summary>
    public event Action? Committed;

    /// <summary>The installation id, once the outbox is open.</summary>
    public string? InstallId { get; private set; }

    /// <summary>Set once the outbox is open (or failed to open).</summary>
    public ManualResetEventSlim Ready => _ready;

    /// <summary>Whether the outbox opened.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The outbox in use once open: the file asked for, or memory when the file could not be used.</summary>
    public string ConnectionString { get; private set; }

    /// <summary>True while the outbox cannot be written (a full disk) and the events wait in memory.</summary>
    public bool IsPaused => _paused;

    /// <summary>Transactions committed so far.</summary>
    public long Commits => Interlocked.Read(ref _commits);

    /// <summary>Items queued so far.</summary>
    public long Queued => Interlocked.Read(ref _queued);

    /// <summary>Items committed so far.</summary>
    public long CommittedCount => Interlocked.Read(ref _committed);

    public void Start()
    {
        if (_thread is not null) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "analytics outbox writer" };
        _thread.Start();
    }

    /// <summary>Queues an event (or session marker); never blocks.</summary>
    public void Enqueue(in PendingAnalyticsEvent pending)
    {
        // An outbox that could not be opened keeps nothing; holding the events in memory would only grow.
        if (_ready.IsSet && !IsOpen) return;
        _queue.Enqueue(pending);
        Interlocked.Increment(ref _queued);
    }

    /// <summary>Wakes the writer if anything was queued since it last looked.</summary>
    public void Wake()
    {
        if (Interlocked.Read(ref _queued) != Interlocked.Read(ref _committed)) _wake.Set();
    }

    /// <summary>Wakes the writer and waits until everything queued so far is committed, at most <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var target = Interlocked.Read(ref _queued);
        if (_thread is null) return Interlocked.Read(ref _committed) >= target;
        // An outbox that never opened keeps nothing, so there is nothing to wait for (its one log line said so).
        if (_ready.IsSet && !IsOpen) return true;
        // While the disk refuses, waiting would only hold the frame up; the events stay queued.
        if (_paused && !_stopping) return false;
        _wake.Set();
        var deadline = DateTime.UtcNow + timeout;
        lock (_progress)
        {
            while (Interlocked.Read(ref _committed) < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_thread.IsAlive) return false;
                Monitor.Wait(_progress, left);
            }
        }
        return true;
    }

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread?.Join(TimeSpan.FromSeconds(5));
        _wake.Dispose();
    }

    private void Run()
    {
        AnalyticsOutbox outbox;
        try
        {
            (outbox, ConnectionString) = OutboxOpener.Open(_connectionString, _log);
            InstallId = outbox.GetOrCreateInstallId();
            IsOpen = true;
        }
        catch (Exception ex)
        {
            _log.Error($"The analytics outbox could not be opened; events of this run are not kept: {ex.Message}");
            _ready.Set();
            return;
        }
        _ready.Set();
        using (outbox)
        {
            try
            {
                // An outbox left over its limit (by an older build, or a larger limit) shrinks at once.
                Trim(outbox);
            }
            catch (SqliteException ex)
            {
                _log.Warning($"The analytics outbox could not be trimmed to its limit: {ex.Message}");
            }
            while (true)
            {
                _wake.WaitOne();
                var stopping = _stopping;
                CommitQueued(outbox);
                if (stopping) break;
            }
        }
    }

    private void Trim(AnalyticsOutbox outbox)
    {
        var dropped = outbox.TrimTo(_settings.MaxOutboxBytes);
        if (dropped > 0)
            _log.Warning($"The analytics outbox reached its limit of {_settings.MaxOutboxBytes} bytes: dropped the {dropped} oldest events ({outbox.DroppedCount} dropped in all).");
    }

    private void CommitQueued(AnalyticsOutbox outbox)
    {
        // While the disk refuses, the events wait in memory and a try comes every few seconds, not every frame.
        if (_paused && !_stopping && DateTime.UtcNow < _retryAt) return;
        _batch.Clear();
        while (_queue.TryDequeue(out var pending)) _batch.Add(pending);
        if (_batch.Count == 0) return;
        try
        {
            outbox.Append(_batch, InstallId!, _settings.GameVersion);
            Interlocked.Increment(ref _commits);
            Trim(outbox);
        }
        catch (Exception ex)
        {
            // The events go back to the front of the queue and are tried again after a pause; said once.
            if (!_paused) _log.Warning($"Analytics events cannot be written to the outbox ({ex.Message.TrimEnd('.')}); they wait in memory and are written when it can be again.");
            _paused = true;
            _retryAt = DateTime.UtcNow + RetryPause;
            var rest = new List<PendingAnalyticsEvent>(_batch);
            while (_queue.TryDequeue(out var later)) rest.Add(later);
            foreach (var e in rest) _queue.Enqueue(e);
            return;
        }
        if (_paused)
        {
            _paused = false;
            _log.Info("The analytics outbox can be written again; the waiting events are in it.");
        }
        lock (_progress)
        {
            Interlocked.Add(ref _committed, _batch.Count);
            Monitor.PulseAll(_progress);
        }
        Committed?.Invoke();
    }
}
