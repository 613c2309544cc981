using System.Text;
using System.Text.Json;

namespace KiruGames.Analytics;

/// <summary>
/// The desktop analytics client: every event goes first into the SQLite outbox in the data folder
/// (committed by a background writer, at most once per frame), then a background sender delivers
/// the outbox to the collector when an address is set. The frame only queues; it never waits on
/// the disk or the network.
/// </summary>
public sealed class RemoteAnalyticsClient : IAnalyticsServiceClient, IDisposable
{
    /// <summary>The event name of progression events.</summary>
    public const string ProgressionEventName = AnalyticsEventNames.ProgressionKey;

    /// <summary>The operation of progression events.</summary>
    public const string ProgressionOperation = "ProgressionEvent";

    private readonly AnalyticsLogQueue _log = new();
    private readonly OutboxWriter _writer;
    private readonly CollectorSender? _sender;
    private bool _initialized;
    private bool _disposed;
    private bool _sessionOpen;
    private bool _launchSessionClaimed;
    private int _sessionBegunFrame = -1;

    /// <summary>A client whose outbox lives in <paramref name="dataDirectory"/> (in memory when null).</summary>
    public RemoteAnalyticsClient(AnalyticsClientSettings settings, string? dataDirectory)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        OutboxPath = dataDirectory is null ? null : Path.Combine(dataDirectory, AnalyticsOutbox.FileName);
        _writer = new OutboxWriter(AnalyticsOutbox.ConnectionStringFor(dataDirectory), settings, _log);
        if (settings.Url is not null) _sender = new CollectorSender(settings, _log, _writer);
    }

    /// <summary>The settings in force.</summary>
    public AnalyticsClientSettings Settings { get; }

    /// <summary>The outbox file; null for an in-memory outbox.</summary>
    public string? OutboxPath { get; }

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized => _initialized;

    /// <summary>Events (and session markers) queued so far.</summary>
    public long Queued => _writer.Queued;

    /// <summary>Outbox commits so far.</summary>
    public long Commits => _writer.Commits;

    /// <summary>Events the collector has settled so far.</summary>
    public long SentEvents => _sender?.SentEvents ?? 0;

    /// <summary>Events refused for good (or set aside as unreadable) in this run; the outbox keeps the newest in its table of refusals.</summary>
    public long RefusedEvents => _sender?.RefusedEvents ?? 0;

    /// <summary>The last refused event (id, name and reason); null before the first.</summary>
    public string? LastRefusal => _sender?.LastRefusal;

    /// <inheritdoc/>
    public void Initialize()
    {
        if (_initialized || _disposed) return;
        _initialized = true;
        _writer.Start();
        _sender?.Start();
        Log.Info(Settings.Url is null
            ? "Analytics: no collector address is set; events are kept in the outbox."
            : $"Analytics: sending events to {AnalyticsClientSettings.SafeAddress(Settings.Url)}.");
    }

    /// <inheritdoc/>
    public void ProgressionEvent(ProgressionStatus status, string progressionId)
    {
        var bag = new AnalyticsParameters();
        bag.SetString("Status", status.ToString());
        bag.SetString("Id", progressionId ?? string.Empty);
        RecordEvent(ProgressionEventName, ProgressionOperation, bag);
    }

    /// <inheritdoc/>
    public void RecordEvent(string name, string operation, AnalyticsParameters parameters)
    {
        if (_disposed) return;
        if (!_sessionOpen)
        {
            _writer.Enqueue(PendingAnalyticsEvent.SessionMarker);
            _sessionOpen = true;
        }
        _writer.Enqueue(new PendingAnalyticsEvent(Guid.NewGuid(), Clock.UtcNow, name ?? string.Empty, operation ?? string.Empty,
            ParametersJson(parameters), false));
    }

    /// <inheritdoc/>
    public void BeginSession()
    {
        if (_disposed) return;
        // Every listener under every dispatcher reports the same start; one frame holds at most one.
        if (EngineRuntime.HasCurrent)
        {
            if (Time.FrameCount == _sessionBegunFrame) return;
            _sessionBegunFrame = Time.FrameCount;
        }
        // The first session of a launch may already have been opened by an earlier event.
        if (_sessionOpen && !_launchSessionClaimed)
        {
            _launchSessionClaimed = true;
            return;
        }
        _writer.Enqueue(PendingAnalyticsEvent.SessionMarker);
        _sessionOpen = true;
        _launchSessionClaimed = true;
    }

    /// <summary>End of a frame: wakes the writer when something was queued, and writes the background threads' messages to the log.</summary>
    public void EndFrame()
    {
        if (_initialized) _writer.Wake();
        _log.Drain();
    }

    /// <summary>Waits until everything queued is committed to the outbox (session end, quit); false when the time ran out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (!_initialized) return false;
        var done = _writer.Flush(timeout);
        _log.Drain();
        return done;
    }

    /// <summary>True while the outbox cannot be written (a full disk): events wait in memory, said once in the log.</summary>
    public bool IsOutboxPaused => _initialized && _writer.IsPaused;

    /// <summary>Nudges the sender to look at the outbox now.</summary>
    public void SendNow() => _sender?.Nudge();

    /// <summary>Reads the outbox as it stands (oldest first).</summary>
    public List<OutboxRow> ReadOutbox(int max = int.MaxValue)
    {
        _writer.Ready.Wait(TimeSpan.FromSeconds(5));
        using var outbox = new AnalyticsOutbox(_writer.ConnectionString);
        return outbox.ReadOldest(max);
    }

    /// <summary>The newest events refused for good (or set aside as unreadable), newest first, and how many were refused in all.</summary>
    public (List<RefusedOutboxEvent> Newest, long Total) ReadRefused(int max = AnalyticsOutbox.KeptRefusals)
    {
        _writer.Ready.Wait(TimeSpan.FromSeconds(5));
        using var outbox = new AnalyticsOutbox(_writer.ConnectionString);
        return (outbox.ReadRefused(max), outbox.RefusedCount);
    }

    /// <summary>Commits what is queued, stops the threads and closes the outbox.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_initialized && !_writer.Flush(TimeSpan.FromSeconds(3)))
            Log.Warning("Analytics: the outbox writer did not finish in time; the last events of this run may be missing.");
        _disposed = true;
        _sender?.Dispose();
        _writer.Dispose();
        _log.Drain();
    }

    /// <summary>The bag's object view as a JSON object of numbers, booleans and texts.</summary>
    public static string ParametersJson(AnalyticsParameters? parameters)
    {
        if (parameters is null) return "{}";
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var (key, value) in parameters.ToObjectDictionary())
            {
                switch (value)
                {
                    case int i: json.WriteNumber(key, i); break;
                    case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
                    case float f: json.WriteString(key, f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                    case bool b: json.WriteBoolean(key, b); break;
                    default: json.WriteString(key, value?.ToString() ?? string.Empty); break;
                }
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
