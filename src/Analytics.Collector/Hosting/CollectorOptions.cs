namespace Analytics.Collector.Hosting;

/// <summary>The collector's settings, bound from the "Collector" section of the configuration.</summary>
public sealed class CollectorOptions
{
    /// <summary>The configuration section these options are read from.</summary>
    public const string Section = "Collector";

    /// <summary>One ingest key (a game build's key). Combined with <see cref="IngestKeys"/>.</summary>
    public string? IngestKey { get; set; }

    /// <summary>Further ingest keys, one per game build still in the field.</summary>
    public List<string> IngestKeys { get; set; } = [];

    /// <summary>The key that opens the report page; separate from every ingest key.</summary>
    public string? ReadKey { get; set; }

    /// <summary>Which store keeps the events: "Sqlite" (the default) or "ClickHouse".</summary>
    public string Store { get; set; } = "Sqlite";

    /// <summary>Event names the collector accepts; empty means the game's own event table.</summary>
    public List<string> EventNames { get; set; } = [];

    /// <summary>Largest request body in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>Most events in one request.</summary>
    public int MaxEventsPerBatch { get; set; } = 500;

    /// <summary>How far past the server's clock an event time may be, in minutes.</summary>
    public int MaxFutureMinutes { get; set; } = 10;

    /// <summary>How far before the server's clock an event time may be, in days.</summary>
    public int MaxPastDays { get; set; } = 400;

    /// <summary>Flood limit per client address.</summary>
    public RateLimitOptions RateLimit { get; set; } = new();

    /// <summary>Wrong read keys (or sign-in tokens) allowed per client address before it has to wait.</summary>
    public FailureLimitOptions ReadKeyFailures { get; set; } = new();

    /// <summary>The embedded store.</summary>
    public SqliteOptions Sqlite { get; set; } = new();

    /// <summary>The ClickHouse store.</summary>
    public ClickHouseOptions ClickHouse { get; set; } = new();

    /// <summary>Every configured ingest key, blanks left out.</summary>
    public IReadOnlyList<string> AllIngestKeys()
    {
        var keys = new List<string>();
        if (!string.IsNullOrWhiteSpace(IngestKey)) keys.Add(IngestKey);
        keys.AddRange(IngestKeys.Where(k => !string.IsNullOrWhiteSpace(k)));
        return keys;
    }
}
