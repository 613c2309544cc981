namespace Analytics.Collector.Tests;

/// <summary>A test that needs Debian's clickhouse-server; it skips, saying so, where the package is missing.</summary>
public sealed class ClickHouseFactAttribute : FactAttribute
{
    public ClickHouseFactAttribute()
    {
        if (ClickHouseServer.Missing is { } reason) Skip = reason;
    }
}
