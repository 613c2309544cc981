namespace Analytics.Collector.Tests;

/// <summary>A test that needs Debian's clickhouse-server and zookeeper; it skips, saying so, where either is missing.</summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        if (ClickHouseCluster.Missing is { } reason) Skip = reason;
    }
}
