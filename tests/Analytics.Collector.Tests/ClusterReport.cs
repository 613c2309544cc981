using System.Globalization;
using System.Text.Json;
using Analytics.Collector.Hosting;
using Analytics.Collector.Report;
using Analytics.Collector.Storage;

namespace Analytics.Collector.Tests;

/// <summary>The report on a cluster: read from the report tables of every shard it answers what the same statements
/// over the events table answer, once the tables are made again after a shard was killed, and while views keep them.</summary>
public static class ClusterReport
{
    /// <summary>A shard killed in the middle of an insert may keep events its views never saw: the operator's rebuild
    /// makes the tables again from the events of every shard.</summary>
    public static async Task RebuildAsync(ClickHouseCluster cluster, CollectorServer collector, string[] settings)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        Assert.True(await ReportCommand.RunAsync(["--rebuild-tables", .. settings], output, errors) == 0, errors.ToString());
        Assert.True(await ReportCommand.RunAsync(["--check-tables", .. settings], output, errors) == 0, output.ToString() + errors);
        await AssertSameAsEventsAsync(cluster, collector);
    }

    /// <summary>Players over five weeks with ads and purchases through both collectors at once, resent batches among
    /// them: the views on both shards keep the tables exact.</summary>
    public static async Task AssertKeptAsync(ClickHouseCluster cluster, CollectorServer first, CollectorServer second)
    {
        await Task.WhenAll(ReportTablesTests.SendAsync(first, ReportTablesTests.Players()), ReportTablesTests.SendAsync(second, ReportTablesTests.Players()));
        await AssertSameAsEventsAsync(cluster, first);
        var all = await first.Store.ReadFunnelAsync(ReportFilter.All, CancellationToken.None);
        Assert.Contains(all.Revenue, r => r.Currency == "EUR" && r.PurchaseRevenue > 0);
        Assert.Contains(all.Retention, r => r.Day1 > 0);
    }

    private static async Task AssertSameAsEventsAsync(ClickHouseCluster cluster, CollectorServer collector)
    {
        // The report reads the report tables, not the events table. Activity rows follow their install, so every
        // shard holds some; the daily table's few rows go to a random shard, so only the cluster as a whole must.
        var dailyRows = 0L;
        foreach (var server in cluster.Servers)
        {
            using var shard = new ClickHouseClient(new ClickHouseOptions { Url = server.HttpUrl });
            Assert.True(await CountAsync(shard, "events_report_activity_local") > 0, $"events_report_activity_local on {server.HttpUrl} is empty");
            dailyRows += await CountAsync(shard, "events_report_daily_local");
        }
        Assert.True(dailyRows > 0, "events_report_daily_local is empty on every shard");
        var store = (ClickHouseEventStore)((GroupCommitStore)collector.Store).Inner;
        foreach (var filter in ReportTablesTests.Filters())
            Assert.Equal(JsonSerializer.Serialize(await store.ReadFunnelFromEventsAsync(filter, CancellationToken.None)),
                JsonSerializer.Serialize(await store.ReadFunnelAsync(filter, CancellationToken.None)));
    }

    private static async Task<long> CountAsync(ClickHouseClient shard, string table)
        => long.Parse(await shard.QueryAsync($"SELECT count() FROM nursery.{table}", CancellationToken.None), CultureInfo.InvariantCulture);
}
