using System.Buffers;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Analytics.Collector.Hosting;
using Analytics.Collector.Ingest;
using Analytics.Collector.Report;

namespace Analytics.Collector.Storage;

/// <summary>The store at scale: a ClickHouse table reached over HTTP, rows sent as JSONEachRow in the insert's body.</summary>
public sealed class ClickHouseEventStore : IEventStore
{
    internal const string Columns = "install_id, event_id, session, time_ms, game_version, name, operation, current_step, current_level, parameters, received_ms, platform, os, device_model, locale";

    /// <summary>Columns added since the first schema: a table made before them gets them at start.</summary>
    internal static readonly string[] AddedColumns = ["platform", "os", "device_model", "locale"];

    private const int LookupPiece = 1000;

    private readonly ClickHouseOptions _options;
    private readonly ClickHouseClient _client;
    private readonly TimeProvider _clock;
    private readonly string _table;
    private string _insertSettings = "";

    /// <summary>A store on the server and table of the options (checked identifiers).</summary>
    public ClickHouseEventStore(ClickHouseOptions options, TimeProvider? clock = null)
    {
        options.Validate();
        _options = options;
        _client = new ClickHouseClient(options);
        _clock = clock ?? TimeProvider.System;
        _table = options.Database + "." + options.Table;
    }

    /// <summary>The DDL (of one server, or of the cluster the options name) with the configured names filled in, one statement per entry.</summary>
    public static IReadOnlyList<string> TableStatements(ClickHouseOptions options)
    {
        options.Validate();
        var file = string.IsNullOrEmpty(options.Cluster) ? "events.sql" : "events-distributed.sql";
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(file)
            ?? throw new InvalidOperationException($"The events table's DDL ({file}) is missing from the assembly.");
        using var reader = new StreamReader(stream);
        var lines = reader.ReadToEnd().Split('\n').Where(l => !l.TrimStart().StartsWith("--", StringComparison.Ordinal));
        return string.Join('\n', lines)
            .Replace("{database}", options.Database).Replace("{table}", options.Table).Replace("{cluster}", options.Cluster ?? "")
            .Split(';').Select(s => s.Trim()).Where(s => s.Length > 0).ToList();
    }

    /// <inheritdoc />
    public async Task InitializeAsync(CancellationToken cancellation)
    {
        if (_options.CreateTable)
        {
            foreach (var statement in TableStatements(_options))
            {
                try
                {
                    await _client.QueryAsync(statement, cancellation);
                }
                catch (ClickHouseException e) when (!string.IsNullOrEmpty(_options.Cluster))
                {
                    throw new InvalidOperationException(ClusterProblem(e.Message), e);
                }
            }
        }
        else await _client.QueryAsync($"SELECT count() FROM {_table} WHERE 0", cancellation);
        await AddMissingColumnsAsync(cancellation);
        // An insert into a Distributed table is answered once every shard has its rows, not when they are queued
        // on the server we talk to: only then is a batch durable where the duplicate look-up will find it.
        var engine = await _client.QueryAsync(
            $"SELECT engine FROM system.tables WHERE database = {ClickHouseLiteral.Quote(_options.Database)} AND name = {ClickHouseLiteral.Quote(_options.Table)}", cancellation);
        _insertSettings = engine.Trim() == "Distributed" ? "&insert_distributed_sync=1" : "";
    }

    /// <summary>Adds the columns a table made by an older collector lacks (on a cluster: on every shard's table and the Distributed one).</summary>
    private async Task AddMissingColumnsAsync(CancellationToken cancellation)
    {
        var tables = string.IsNullOrEmpty(_options.Cluster) ? [_options.Table] : new[] { _options.Table + "_local", _options.Table };
        var onCluster = string.IsNullOrEmpty(_options.Cluster) ? "" : $" ON CLUSTER {_options.Cluster}";
        foreach (var table in tables)
        {
            var present = (await _client.QueryAsync(
                $"SELECT name FROM system.columns WHERE database = {ClickHouseLiteral.Quote(_options.Database)} AND table = {ClickHouseLiteral.Quote(table)}", cancellation))
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
            var missing = AddedColumns.Where(c => !present.Contains(c)).ToList();
            if (missing.Count == 0) continue;
            // The names are the constants above and the checked identifiers of the settings.
            await _client.QueryAsync($"ALTER TABLE {_options.Database}.{table}{onCluster} " +
                string.Join(", ", missing.Select(c => $"ADD COLUMN {c} String DEFAULT ''")), cancellation);
        }
    }

    /// <summary>What an operator must fix when the cluster's DDL fails, in words that name it.</summary>
    private string ClusterProblem(string said)
    {
        if (said.Contains("DDL background thread is not initialized", StringComparison.OrdinalIgnoreCase) || said.Contains("ZooKeeper", StringComparison.OrdinalIgnoreCase))
            return $"The ClickHouse server at {_options.Url} cannot run the cluster's DDL (ON CLUSTER {_options.Cluster}): " +
                "distributed DDL needs ZooKeeper, so every server of the cluster needs <zookeeper> and <distributed_ddl> sections in its config " +
                $"(or leave Collector:ClickHouse:Cluster empty for a single server). ClickHouse said: {said}";
        if (said.Contains("not found", StringComparison.OrdinalIgnoreCase) && said.Contains(_options.Cluster!, StringComparison.Ordinal))
            return $"The ClickHouse server at {_options.Url} has no cluster '{_options.Cluster}' in its <remote_servers>. ClickHouse said: {said}";
        return $"Creating the cluster's tables (ON CLUSTER {_options.Cluster}) failed. ClickHouse said: {said}";
    }

    /// <inheritdoc />
    public async Task<IReadOnlyList<bool>> StoreAsync(IReadOnlyList<CollectedEvent> events, CancellationToken cancellation)
    {
        var known = _options.CheckDuplicates ? await StoredAlreadyAsync(events, cancellation) : [];
        var stored = new bool[events.Count];
        var rows = new ArrayBufferWriter<byte>(events.Count * 400);
        var received = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        var fresh = new List<CollectedEvent>(events.Count);
        for (var i = 0; i < events.Count; i++)
        {
            if (known.Contains((events[i].InstallId, events[i].EventId))) continue;
            fresh.Add(events[i]);
            stored[i] = true;
        }
        WriteRows(rows, fresh, received);
        if (fresh.Count > 0) await _client.InsertAsync($"INSERT INTO {_table} ({Columns}) FORMAT JSONEachRow", _insertSettings, rows.WrittenMemory, cancellation);
        return stored;
    }

    /// <inheritdoc />
    public async Task<FunnelReport> ReadFunnelAsync(ReportFilter filter, CancellationToken cancellation)
    {
        var where = Where(filter);
        // Distinct events counted within each install: small sets, and exact before merges as well.
        var totals = Rows(await _client.QueryAsync(
            $"SELECT count(), sum(events) FROM (SELECT install_id, uniqExact(event_id) AS events FROM {_table} WHERE {where} GROUP BY install_id)", cancellation));
        var installs = totals.Count > 0 ? long.Parse(totals[0][0], CultureInfo.InvariantCulture) : 0;
        var events = totals.Count > 0 ? long.Parse(totals[0][1], CultureInfo.InvariantCulture) : 0;

        // One pass groups each install's events: its first time, and its step starts sorted by time, of which
        // the first of each step is kept; 18.16 has no aggregation in key order, so this beats a join.
        var isStepStart = $"name = {ClickHouseLiteral.Quote(KnownEventNames.StepStart)} AND operation = {ClickHouseLiteral.Quote(KnownEventNames.OnStepStart)} AND isNotNull(current_step)";
        var stepRows = Rows(await _client.QueryAsync($"""
            SELECT step, count(),
                   (arrayElement(arraySort(groupArray(reached - first_ms)) AS d, intDiv(length(d) + 1, 2)) + arrayElement(d, intDiv(length(d), 2) + 1)) / 2
            FROM
            (
                SELECT first_ms, arraySort((st, t) -> t, steps_seen, times_seen) AS by_time, arraySort(times_seen) AS times_sorted,
                       arrayEnumerateUniq(by_time) AS nth,
                       arrayFilter((st, n) -> n = 1, by_time, nth) AS steps,
                       arrayFilter((t, n) -> n = 1, times_sorted, nth) AS times
                FROM
                (
                    SELECT install_id, min(time_ms) AS first_ms,
                           groupArrayIf(assumeNotNull(current_step), {isStepStart}) AS steps_seen,
                           groupArrayIf(time_ms, {isStepStart}) AS times_seen
                    FROM {_table}
                    WHERE {where}
                    GROUP BY install_id
                )
            )
            ARRAY JOIN steps AS step, times AS reached
            GROUP BY step
            ORDER BY step
            """, cancellation));
        var steps = FunnelMath.Steps(stepRows.Select(r => new StepReach(
            int.Parse(r[0], CultureInfo.InvariantCulture), long.Parse(r[1], CultureInfo.InvariantCulture), double.Parse(r[2], CultureInfo.InvariantCulture))));

        var start = ClickHouseLiteral.Quote(KnownEventNames.LevelStart);
        var complete = ClickHouseLiteral.Quote(KnownEventNames.LevelComplete);
        var fail = ClickHouseLiteral.Quote(KnownEventNames.LevelFail);
        var levelRows = Rows(await _client.QueryAsync($"""
            SELECT assumeNotNull(current_level) AS level,
                   uniqExactIf(install_id, event_id, name = {start}),
                   uniqExactIf(install_id, event_id, name = {complete}),
                   uniqExactIf(install_id, event_id, name = {fail}),
                   uniqExactIf(install_id, name = {start})
            FROM {_table}
            WHERE {where} AND name IN ({start}, {complete}, {fail}) AND isNotNull(current_level)
            GROUP BY level
            ORDER BY level
            """, cancellation));
        var levels = levelRows.Select(r => new LevelRow(int.Parse(r[0], CultureInfo.InvariantCulture),
            long.Parse(r[1], CultureInfo.InvariantCulture), long.Parse(r[2], CultureInfo.InvariantCulture),
            long.Parse(r[3], CultureInfo.InvariantCulture), long.Parse(r[4], CultureInfo.InvariantCulture))).ToList();
        return new FunnelReport(filter, installs, events, steps, levels);
    }

    /// <inheritdoc />
    public async Task<long> CountRowsAsync(CancellationToken cancellation) =>
        long.Parse((await _client.QueryAsync($"SELECT count() FROM {_table}", cancellation)).Trim(), CultureInfo.InvariantCulture);

    /// <inheritdoc />
    public ValueTask DisposeAsync()
    {
        _client.Dispose();
        return ValueTask.CompletedTask;
    }

    private async Task<HashSet<(string, string)>> StoredAlreadyAsync(IReadOnlyList<CollectedEvent> events, CancellationToken cancellation)
    {
        var known = new HashSet<(string, string)>();
        var wanted = events.Select(e => (e.InstallId, e.EventId)).ToHashSet();
        // The installs' stored ids, looked up through the table's key: a short list of installs parses far
        // quicker than a list of id pairs, and an install's history is small.
        foreach (var piece in events.Select(e => e.InstallId).Distinct().Chunk(LookupPiece))
        {
            // The ids were parsed as GUIDs; they reach the statement only as quoted GUID literals.
            var installs = string.Join(", ", piece.Select(id => ClickHouseLiteral.Quote(Guid.Parse(id))));
            var answer = await _client.QueryAsync($"SELECT install_id, event_id FROM {_table} WHERE install_id IN ({installs})", cancellation);
            foreach (var row in Rows(answer))
                if (wanted.Contains((row[0], row[1]))) known.Add((row[0], row[1]));
        }
        return known;
    }

    private static string Where(ReportFilter filter)
    {
        var where = new StringBuilder("1");
        if (filter.GameVersion is not null) where.Append(" AND game_version = ").Append(ClickHouseLiteral.Quote(filter.GameVersion));
        if (filter.FromMs is { } from) where.Append(" AND time_ms >= ").Append(ClickHouseLiteral.Quote(from));
        if (filter.ToMsExclusive is { } to) where.Append(" AND time_ms < ").Append(ClickHouseLiteral.Quote(to));
        return where.ToString();
    }

    /// <summary>The JSONEachRow lines of the events, as the insert's body carries them.</summary>
    internal static void WriteRows(IBufferWriter<byte> rows, IReadOnlyList<CollectedEvent> events, long received)
    {
        foreach (var e in events) WriteRow(rows, e, received);
    }

    private static void WriteRow(IBufferWriter<byte> rows, CollectedEvent e, long received)
    {
        using (var writer = new Utf8JsonWriter(rows))
        {
            writer.WriteStartObject();
            writer.WriteString("install_id", e.InstallId);
            writer.WriteString("event_id", e.EventId);
            writer.WriteNumber("session", e.Session);
            writer.WriteNumber("time_ms", e.TimeMs);
            writer.WriteString("game_version", e.GameVersion);
            writer.WriteString("name", e.Name);
            writer.WriteString("operation", e.Operation);
            if (e.CurrentStep is { } step) writer.WriteNumber("current_step", step); else writer.WriteNull("current_step");
            if (e.CurrentLevel is { } level) writer.WriteNumber("current_level", level); else writer.WriteNull("current_level");
            writer.WriteString("parameters", e.ParametersJson);
            writer.WriteNumber("received_ms", received);
            var context = e.Context ?? BatchContext.Unknown;
            writer.WriteString("platform", context.Platform);
            writer.WriteString("os", context.Os);
            writer.WriteString("device_model", context.DeviceModel);
            writer.WriteString("locale", context.Locale);
            writer.WriteEndObject();
        }
        rows.Write("\n"u8);
    }

    private static List<string[]> Rows(string tabSeparated) =>
        tabSeparated.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Split('\t')).ToList();
}
