using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Analytics.Collector.Hosting;
using Analytics.Collector.Ingest;
using Analytics.Collector.Report;

namespace Analytics.Collector.Storage;

/// <summary>The store at scale: a ClickHouse table reached over HTTP, rows sent in its RowBinary format in the insert's body.</summary>
public sealed class ClickHouseEventStore : ILookAheadStore
{
    internal const string Columns = "install_id, event_id, session, time_ms, game_version, name, operation, current_step, current_level, parameters, received_ms, platform, os, device_model, locale";

    /// <summary>Columns added since the first schema: a table made before them gets them at start.</summary>
    internal static readonly string[] AddedColumns = ["platform", "os", "device_model", "locale"];

    /// <summary>
    /// Installs per duplicate lookup, which bounds the statement's length: 2,500 installs take
    /// three queries.
    /// </summary>
    private const int LookupPiece = 1000;

    private readonly ClickHouseOptions _options;
    private readonly ClickHouseClient _client;
    private readonly TimeProvider _clock;
    private readonly string _table;
    private bool _reportTables;
    private readonly string _insert;
    private readonly byte[] _lookUpHead;
    private static ReadOnlySpan<byte> LookUpTail => ") SETTINGS max_threads = 1"u8;
    private string _insertSettings = "";

    /// <summary>A store on the server and table of the options (checked identifiers).</summary>
    public ClickHouseEventStore(ClickHouseOptions options, TimeProvider? clock = null)
    {
        options.Validate();
        _options = options;
        _client = new ClickHouseClient(options);
        _clock = clock ?? TimeProvider.System;
        _table = options.Database + "." + options.Table;
        _insert = $"INSERT INTO {_table} ({Columns}) FORMAT RowBinary";
        // PREWHERE reads the event ids only of the granules that hold one of the installs. The look-up reads a few granules
        // per part: one thread does it at a quarter of the server's CPU that the default (a thread per core) spends.
        _lookUpHead = Encoding.UTF8.GetBytes($"SELECT install_id, event_id FROM {_table} PREWHERE install_id IN (");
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
        if (_options.CreateTable) await ClickHouseReportSchema.EnsureAsync(_client, _options, cancellation);
        _reportTables = await ClickHouseReportSchema.PresentAsync(_client, _options, cancellation);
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
    public async Task<bool[]> StoreAsync(EventBatch events, CancellationToken cancellation)
    {
        if (!_options.CheckDuplicates) return await InsertAsync(events, null, cancellation);
        var installs = new HashSet<Guid>();
        foreach (ref readonly var row in events.Rows) installs.Add(row.InstallId);
        return await InsertAsync(events, await LookUpStoredAsync(installs, cancellation), cancellation);
    }

    /// <inheritdoc />
    public bool LooksUpDuplicates => _options.CheckDuplicates;

    /// <inheritdoc />
    public async Task<bool[]> InsertAsync(EventBatch events, HashSet<(Guid, Guid)>? known, CancellationToken cancellation)
    {
        var stored = new bool[events.Count];
        var seen = new HashSet<(Guid, Guid)>(events.Count);
        var received = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var rows = new ByteBuffer(events.Text.Length + events.Count * 160);
        var fresh = 0;
        var all = events.Rows;
        for (var i = 0; i < all.Length; i++)
        {
            // A copy later in the batch (the same event twice, or resent before its answer came) is a duplicate.
            var key = (all[i].InstallId, all[i].EventId);
            if (!seen.Add(key) || (known is not null && known.Contains(key))) continue;
            RowBinary.WriteRow(rows, events, in all[i], received);
            stored[i] = true;
            fresh++;
        }
        if (fresh > 0) await _client.InsertAsync(_insert, _insertSettings, rows.WrittenMemory, cancellation);
        return stored;
    }

    /// <inheritdoc />
    /// <remarks>Without the duplicate look-up a resent event's copy reaches the report tables' sums, so the report then
    /// reads the events table itself: exact, but it scans every event. So does a table without report tables (one made by hand with CreateTable=false).</remarks>
    public Task<FunnelReport> ReadFunnelAsync(ReportFilter filter, CancellationToken cancellation) =>
        new ClickHouseReportReader(_client, _options, raw: !_options.CheckDuplicates || !_reportTables).ReadAsync(filter, DateOnly.FromDateTime(_clock.GetUtcNow().UtcDateTime), cancellation);

    /// <inheritdoc />
    public Task<IReadOnlyList<FunnelReport>> ReadFunnelsAsync(IReadOnlyList<ReportFilter> filters, CancellationToken cancellation) =>
        new ClickHouseReportReader(_client, _options, raw: !_options.CheckDuplicates || !_reportTables).ReadAsync(filters, DateOnly.FromDateTime(_clock.GetUtcNow().UtcDateTime), cancellation);

    /// <summary>The same report read from the events table itself, for checking the report tables against it.</summary>
    internal Task<FunnelReport> ReadFunnelFromEventsAsync(ReportFilter filter, CancellationToken cancellation) =>
        new ClickHouseReportReader(_client, _options, raw: true).ReadAsync(filter, DateOnly.FromDateTime(_clock.GetUtcNow().UtcDateTime), cancellation);

    /// <inheritdoc />
    public async Task<long> CountRowsAsync(CancellationToken cancellation) =>
        long.Parse((await _client.QueryAsync($"SELECT count() FROM {_table}", cancellation)).Trim(), CultureInfo.InvariantCulture);

    /// <inheritdoc />
    public ValueTask DisposeAsync()
    {
        // The store made the client and owns it, so no call may follow disposal.
        _client.Dispose();
        return ValueTask.CompletedTask;
    }

    /// <inheritdoc />
    public async Task<HashSet<(Guid, Guid)>> LookUpStoredAsync(IReadOnlyCollection<Guid> installs, CancellationToken cancellation)
    {
        var known = new HashSet<(Guid, Guid)>();
        // The statement and its answer stay bytes in pooled buffers: a look-up per group makes no text per install or row.
        using var statement = new ByteBuffer(_lookUpHead.Length + LookupPiece * 40);
        using var answer = new ByteBuffer(16 * 1024);
        // The installs' stored ids, looked up through the table's key: a short list of installs parses far
        // quicker than a list of id pairs, and an install's history is small.
        foreach (var piece in installs.Chunk(LookupPiece))
        {
            statement.Clear();
            statement.Append(_lookUpHead);
            // The ids are GUID values; they reach the statement only as quoted GUID literals.
            for (var i = 0; i < piece.Length; i++)
            {
                if (i > 0) statement.Append((byte)',');
                statement.Append((byte)'\'');
                Utf8Formatter.TryFormat(piece[i], statement.GetSpan(36), out var written, 'D');
                statement.Advance(written);
                statement.Append((byte)'\'');
            }
            statement.Append(LookUpTail);
            answer.Clear();
            await _client.QueryAsync(statement.WrittenMemory, answer, cancellation);
            var rest = answer.WrittenSpan;
            while (rest.Length > 0)
            {
                var end = rest.IndexOf((byte)'\n');
                var line = end < 0 ? rest : rest[..end];
                rest = end < 0 ? [] : rest[(end + 1)..];
                var tab = line.IndexOf((byte)'\t');
                if (tab > 0 && TryParseGuid(line[..tab], out var install) && TryParseGuid(line[(tab + 1)..], out var id)) known.Add((install, id));
            }
        }
        return known;
    }

    /// <summary>A stored id: the collector writes the 36-character form; any other form a GUID may take is read too.</summary>
    private static bool TryParseGuid(ReadOnlySpan<byte> text, out Guid value)
    {
        if (Utf8Parser.TryParse(text, out value, out var used, 'D') && used == text.Length) return true;
        if (text.Length > 68) return false;
        Span<char> chars = stackalloc char[text.Length];
        for (var i = 0; i < text.Length; i++) chars[i] = (char)text[i];
        return Guid.TryParse(chars, out value);
    }

    /// <summary>The events as JSONEachRow lines (the benchmark's baseline; the collector itself sends RowBinary).</summary>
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

    /// <summary>
    /// Drops the empty piece after the final line break, so an empty answer gives no rows. Escape
    /// sequences are left as they are, which suits the ids and numbers queried here.
    /// </summary>
    private static List<string[]> Rows(string tabSeparated) =>
        tabSeparated.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Split('\t')).ToList();
}
