using Analytics.Collector.Hosting;

namespace Analytics.Collector.Storage;

/// <summary>Makes the store the settings name.</summary>
public static class EventStoreFactory
{
    /// <summary>The SQLite or ClickHouse store of the options (not yet initialised).</summary>
    public static IEventStore Create(CollectorOptions options)
    {
        if (string.Equals(options.Store, "Sqlite", StringComparison.OrdinalIgnoreCase))
            return SqliteEventStore.ForFile(options.Sqlite.ResolvedPath());
        if (string.Equals(options.Store, "ClickHouse", StringComparison.OrdinalIgnoreCase))
        {
            options.ClickHouse.Validate();
            return new ClickHouseEventStore(options.ClickHouse);
        }
        throw new CollectorConfigurationException($"Collector:Store is '{options.Store}'; it must be Sqlite or ClickHouse.");
    }

    /// <summary>How many inserts may run at once: one for SQLite's single writer, the configured number for ClickHouse.</summary>
    public static int Writers(CollectorOptions options) =>
        string.Equals(options.Store, "ClickHouse", StringComparison.OrdinalIgnoreCase) ? Math.Max(1, options.ClickHouse.Writers) : 1;
}
