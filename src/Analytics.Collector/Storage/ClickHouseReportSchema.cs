using System.Globalization;
using Analytics.Collector.Hosting;
using Analytics.Collector.Ingest;
using Analytics.Collector.Report;

namespace Analytics.Collector.Storage;

/// <summary>The report's tables on ClickHouse: aggregates per day, version, platform and OS that materialized views keep
/// as rows arrive, so a report reads thousands of rows instead of every event.</summary>
/// <remarks>Distinct installs, first runs, first and last times and each step's first start are kept as states that
/// give the same answer however often a row arrives. Event counts and money are sums: exact because the collector
/// stores each event once (its duplicate look-up); with Collector:ClickHouse:CheckDuplicates=false a resent copy of an
/// event adds to those sums.</remarks>
public static class ClickHouseReportSchema
{
    /// <summary>The end of Int64, standing for "no such time" in minimum states.</summary>
    internal const string Never = "toInt64(9223372036854775807)";

    private const string Day = "toInt32(intDiv(time_ms, 86400000))";

    /// <summary>The report tables of an events table, each with its engine's columns and the SELECT that feeds it from a source.</summary>
    public static IReadOnlyList<(string Name, string Columns, string Key, Func<string, string> Select)> Tables(string table)
    {
        var q = (Func<string, string>)ClickHouseLiteral.Quote;
        var adNames = string.Join(", ", ReportNames.AdEvents.Select(n => q(n)));
        var levelNames = string.Join(", ", new[] { KnownEventNames.LevelStart, KnownEventNames.LevelComplete, KnownEventNames.LevelFail }.Select(n => q(n)));
        // ClickHouse works out both branches of if() for every row, so the step array's length is kept within the funnel's steps.
        var isStepStart = $"name = {q(KnownEventNames.StepStart)} AND operation = {q(KnownEventNames.OnStepStart)} AND ifNull(current_step, 0) BETWEEN 1 AND {ReportNames.MaxStep}";
        return
        [
            (table + "_report_daily",
                "day Int32, game_version String, platform String, os String, name String, events AggregateFunction(sum, UInt64)",
                "day, game_version, platform, os, name",
                source => $"""
                    SELECT {Day} AS day, game_version, platform, os, name, sumState(toUInt64(1)) AS events
                    FROM {source} GROUP BY day, game_version, platform, os, name
                    """),
            (table + "_report_activity",
                "install_id String, session UInt32, day Int32, game_version String, platform String, os String, " +
                "first_run AggregateFunction(max, UInt8), installed_ms AggregateFunction(min, Int64), start_ms AggregateFunction(min, Int64), " +
                "end_ms AggregateFunction(max, Int64), step_ms AggregateFunction(minForEach, Array(Int64))",
                "install_id, session, day, game_version, platform, os",
                source => $"""
                    SELECT install_id, session, {Day} AS day, game_version, platform, os,
                           maxState(toUInt8(name = {q(KnownEventNames.FirstRun)})) AS first_run,
                           minState(if(name = {q(KnownEventNames.FirstRun)}, time_ms, {Never})) AS installed_ms,
                           minState(time_ms) AS start_ms, maxState(time_ms) AS end_ms,
                           minForEachState(if({isStepStart},
                               arrayMap(i -> if(i = ifNull(current_step, 0), time_ms, {Never}), range(toUInt64(least(greatest(ifNull(current_step, 0), 0), {ReportNames.MaxStep})) + 1)),
                               emptyArrayInt64())) AS step_ms
                    FROM {source} GROUP BY install_id, session, day, game_version, platform, os
                    """),
            (table + "_report_levels",
                "day Int32, game_version String, platform String, os String, name String, level Int32, " +
                "events AggregateFunction(sum, UInt64), installs AggregateFunction(uniqExact, String)",
                "day, game_version, platform, os, name, level",
                source => $"""
                    SELECT {Day} AS day, game_version, platform, os, name, assumeNotNull(current_level) AS level,
                           sumState(toUInt64(1)) AS events, uniqExactState(install_id) AS installs
                    FROM {source} WHERE name IN ({levelNames}) AND isNotNull(current_level)
                    GROUP BY day, game_version, platform, os, name, level
                    """),
            (table + "_report_money",
                "day Int32, game_version String, platform String, os String, name String, currency String, purchased UInt8, " +
                "events AggregateFunction(sum, UInt64), amount_micros AggregateFunction(sum, Int64)",
                "day, game_version, platform, os, name, currency, purchased",
                source => $"""
                    SELECT {Day} AS day, game_version, platform, os, name,
                           visitParamExtractString(parameters, 'Currency') AS currency,
                           toUInt8(name != {q(ReportNames.Iap)} OR visitParamExtractBool(parameters, 'IsPurchased')) AS purchased,
                           sumState(toUInt64(1)) AS events,
                           sumState(toInt64(round(if(abs(if(name = {q(ReportNames.Iap)}, visitParamExtractFloat(parameters, 'Price'), visitParamExtractFloat(parameters, 'Revenue'))) < {ReportNames.MaxAmount},
                               if(name = {q(ReportNames.Iap)}, visitParamExtractFloat(parameters, 'Price'), visitParamExtractFloat(parameters, 'Revenue')), 0) * 1000000))) AS amount_micros
                    FROM {source} WHERE name IN ({q(ReportNames.Iap)}, {adNames})
                    GROUP BY day, game_version, platform, os, name, currency, purchased
                    """),
        ];
    }

    /// <summary>Whether every report table of the events table is there.</summary>
    public static async Task<bool> PresentAsync(ClickHouseClient client, ClickHouseOptions options, CancellationToken cancellation)
    {
        foreach (var (name, _, _, _) in Tables(options.Table))
            if ((await client.QueryAsync($"EXISTS TABLE {options.Database}.{name}", cancellation)).Trim() != "1") return false;
        return true;
    }

    /// <summary>Creates the report tables and their views when missing, and fills a new table from the events already stored.</summary>
    /// <remarks>Run before the collector takes events: an insert by another collector between a view's creation and the
    /// filling would be counted twice, so an upgrade starts one collector first.</remarks>
    public static async Task EnsureAsync(ClickHouseClient client, ClickHouseOptions options, CancellationToken cancellation)
    {
        if (!string.IsNullOrEmpty(options.Cluster))
        {
            await EnsureOnClusterAsync(client, options, cancellation);
            return;
        }
        var db = options.Database;
        var events = $"{db}.{options.Table}";
        foreach (var (name, columns, key, select) in Tables(options.Table))
        {
            // The names are the checked identifiers of the settings and the suffixes above.
            var exists = (await client.QueryAsync($"EXISTS TABLE {db}.{name}", cancellation)).Trim() == "1";
            if (exists) continue;
            // Small granules: the rows are few and their states large, so more granules let more threads read them.
            await client.QueryAsync($"CREATE TABLE {db}.{name} ({columns}) ENGINE = AggregatingMergeTree " +
                $"PARTITION BY intDiv(day, 32) ORDER BY ({key}) SETTINGS index_granularity = 256", cancellation);
            await client.QueryAsync($"CREATE MATERIALIZED VIEW IF NOT EXISTS {db}.{name}_mv TO {db}.{name} AS {select(events)}", cancellation);
            await client.QueryAsync($"INSERT INTO {db}.{name} {select($"(SELECT * FROM {events} FINAL)")}", cancellation);
        }
    }

    /// <summary>The events the report tables count, and the events the events table holds (each once).</summary>
    /// <remarks>Read while no collector inserts: an insert in flight may have stored its events and not yet its views' rows.</remarks>
    public static async Task<(long Report, long Events)> CountAsync(ClickHouseClient client, ClickHouseOptions options, CancellationToken cancellation)
    {
        var table = $"{options.Database}.{options.Table}";
        var row = (await client.QueryAsync($"SELECT (SELECT sumMerge(events) FROM {table}_report_daily), (SELECT count() FROM {table} FINAL)", cancellation))
            .Trim().Split('\t');
        return (long.Parse(row[0], CultureInfo.InvariantCulture), long.Parse(row[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Drops the report tables and their views and makes them again from the stored events.</summary>
    /// <remarks>ClickHouse writes a view's rows after the events' own, not in one step, so a server killed between the two
    /// keeps events its report tables never saw. Run with the collectors stopped: events stored meanwhile would be lost
    /// to the report or counted twice.</remarks>
    public static async Task RebuildAsync(ClickHouseClient client, ClickHouseOptions options, CancellationToken cancellation)
    {
        var cluster = !string.IsNullOrEmpty(options.Cluster);
        var on = cluster ? $" ON CLUSTER {options.Cluster}" : "";
        foreach (var (name, _, _, _) in Tables(options.Table))
            foreach (var table in cluster ? new[] { name + "_local_mv", name, name + "_local" } : [name + "_mv", name])
                await client.QueryAsync($"DROP TABLE IF EXISTS {options.Database}.{table}{on}", cancellation);
        await EnsureAsync(client, options, cancellation);
    }

    /// <summary>On a cluster: each report table on every shard, fed by views on the shard's events table, and a
    /// Distributed table of the same name over them, so the reader's statements merge the shards' states.</summary>
    /// <remarks>An install's events all live on one shard, so its activity rows go there too. The tables are replicated
    /// like the events, since a view only sees the inserts its own replica takes.</remarks>
    private static async Task EnsureOnClusterAsync(ClickHouseClient client, ClickHouseOptions options, CancellationToken cancellation)
    {
        var db = options.Database;
        var on = $"ON CLUSTER {options.Cluster}";
        var events = $"{db}.{options.Table}";
        foreach (var (name, columns, key, select) in Tables(options.Table))
        {
            // The names are the checked identifiers of the settings and the suffixes above; {shard} and {replica} are the servers' macros.
            if ((await client.QueryAsync($"EXISTS TABLE {db}.{name}", cancellation)).Trim() == "1") continue;
            await client.QueryAsync($"CREATE TABLE IF NOT EXISTS {db}.{name}_local {on} ({columns}) " +
                $"ENGINE = ReplicatedAggregatingMergeTree('/clickhouse/tables/{{shard}}/{db}/{name}_local', '{{replica}}') " +
                $"PARTITION BY intDiv(day, 32) ORDER BY ({key}) SETTINGS index_granularity = 256", cancellation);
            await client.QueryAsync($"CREATE MATERIALIZED VIEW IF NOT EXISTS {db}.{name}_local_mv {on} TO {db}.{name}_local AS {select(events + "_local")}", cancellation);
            await client.QueryAsync($"CREATE TABLE IF NOT EXISTS {db}.{name} {on} AS {db}.{name}_local " +
                $"ENGINE = Distributed({options.Cluster}, {db}, {name}_local, {(columns.StartsWith("install_id", StringComparison.Ordinal) ? "cityHash64(install_id)" : "rand()")})", cancellation);
            var stored = (await client.QueryAsync($"SELECT count() FROM {events}", cancellation)).Trim() != "0";
            // Filled through the Distributed table, which hands each shard its rows and answers once all have them.
            if (stored) await client.QueryAsync($"INSERT INTO {db}.{name} {select($"(SELECT * FROM {events} FINAL)")}", "insert_distributed_sync=1", cancellation);
        }
    }
}
