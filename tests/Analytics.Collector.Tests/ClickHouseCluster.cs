namespace Analytics.Collector.Tests;

/// <summary>A real two-shard ClickHouse cluster on loopback: one ZooKeeper and one clickhouse-server per shard,
/// each shard one replica, every process stopped by its id.</summary>
public sealed class ClickHouseCluster : IDisposable
{
    public const string Name = "nursery_cluster";

    private ClickHouseCluster(ZooKeeperServer zooKeeper, IReadOnlyList<ClickHouseServer> servers)
    {
        ZooKeeper = zooKeeper;
        Servers = servers;
    }

    public ZooKeeperServer ZooKeeper { get; }

    /// <summary>The servers, shard 1 first.</summary>
    public IReadOnlyList<ClickHouseServer> Servers { get; }

    /// <summary>Why a cluster cannot run here, or none when it can.</summary>
    public static string? Missing => ClickHouseServer.Missing ?? ZooKeeperServer.Missing;

    public static ClickHouseCluster Start(int shards = 2)
    {
        var zooKeeper = ZooKeeperServer.Start();
        var servers = new List<ClickHouseServer>();
        try
        {
            var ports = Enumerable.Range(0, shards).Select(_ => (Http: ClickHouseServer.FreePort(), Tcp: ClickHouseServer.FreePort(), Inter: ClickHouseServer.FreePort())).ToList();
            var shardList = string.Concat(ports.Select(p => $"<shard><replica><host>127.0.0.1</host><port>{p.Tcp}</port></replica></shard>"));
            for (var n = 0; n < shards; n++)
            {
                // A short ZooKeeper session, so a killed server's restart is not kept waiting for its old session to expire.
                servers.Add(ClickHouseServer.Start(ports[n].Http, ports[n].Tcp, $"""
                    <interserver_http_port>{ports[n].Inter}</interserver_http_port>
                    <interserver_http_host>127.0.0.1</interserver_http_host>
                    <remote_servers><{Name}>{shardList}</{Name}></remote_servers>
                    <zookeeper><node><host>127.0.0.1</host><port>{zooKeeper.Port}</port></node><session_timeout_ms>3000</session_timeout_ms></zookeeper>
                    <macros><shard>{n + 1}</shard><replica>replica{n + 1}</replica></macros>
                    <distributed_ddl><path>/clickhouse/task_queue/ddl</path></distributed_ddl>
                    """));
            }
        }
        catch
        {
            foreach (var s in servers) s.Dispose();
            zooKeeper.Dispose();
            throw;
        }
        return new ClickHouseCluster(zooKeeper, servers);
    }

    public void Dispose()
    {
        foreach (var s in Servers) s.Dispose();
        ZooKeeper.Dispose();
    }
}
