using Analytics.Collector.Ingest;
using Analytics.Collector.Report;
using Microsoft.Data.Sqlite;

namespace Analytics.Collector.Storage;

/// <summary>The embedded store: one SQLite file, every value passed as a parameter.</summary>
public sealed class SqliteEventStore : IEventStore
{
    private const string Schema = """
        PRAGMA journal_mode=WAL;
        CREATE TABLE IF NOT EXISTS events (
            install_id TEXT NOT NULL,
            event_id TEXT NOT NULL,
            session INTEGER NOT NULL,
            time_ms INTEGER NOT NULL,
            game_version TEXT NOT NULL,
            name TEXT NOT NULL,
            operation TEXT NOT NULL,
            current_step INTEGER,
            current_level INTEGER,
            parameters TEXT NOT NULL,
            received_ms INTEGER NOT NULL,
            platform TEXT NOT NULL DEFAULT '',
            os TEXT NOT NULL DEFAULT '',
            device_model TEXT NOT NULL DEFAULT '',
            locale TEXT NOT NULL DEFAULT '',
            PRIMARY KEY (install_id, event_id)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS events_by_name ON events (name, time_ms);
        """;

    private const string Insert = """
        INSERT INTO events (install_id, event_id, session, time_ms, game_version, name, operation, current_step, current_level, parameters, received_ms,
                            platform, os, device_model, locale)
        VALUES ($install, $event, $session, $time, $version, $name, $operation, $step, $level, $parameters, $received, $platform, $os, $device, $locale)
        ON CONFLICT (install_id, event_id) DO NOTHING
        """;

    /// <summary>Columns added since the first schema, with their definitions: a table made before them gets them at start.</summary>
    internal static readonly (string Name, string Definition)[] AddedColumns =
    [
        ("platform", "TEXT NOT NULL DEFAULT ''"), ("os", "TEXT NOT NULL DEFAULT ''"),
        ("device_model", "TEXT NOT NULL DEFAULT ''"), ("locale", "TEXT NOT NULL DEFAULT ''"),
    ];

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private readonly TimeProvider _clock;
    private SqliteConnection? _writer;

    /// <summary>A store on the given SQLite connection string.</summary>
    public SqliteEventStore(string connectionString, TimeProvider? clock = null)
    {
        _connectionString = connectionString;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>A store in the given file; its folder is created when missing.</summary>
    public static SqliteEventStore ForFile(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new SqliteEventStore(new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString());
    }

    /// <inheritdoc />
    public async Task InitializeAsync(CancellationToken cancellation)
    {
        _writer = new SqliteConnection(_connectionString);
        await _writer.OpenAsync(cancellation);
        await using var command = _writer.CreateCommand();
        command.CommandText = Schema + "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000;";
        await command.ExecuteNonQueryAsync(cancellation);

        var present = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        command.CommandText = "SELECT name FROM pragma_table_info('events')";
        await using (var reader = await command.ExecuteReaderAsync(cancellation))
            while (await reader.ReadAsync(cancellation)) present.Add(reader.GetString(0));
        foreach (var (name, definition) in AddedColumns.Where(c => !present.Contains(c.Name)))
        {
            // Names and definitions are the constants above, never outside input.
            command.CommandText = $"ALTER TABLE events ADD COLUMN {name} {definition}";
            await command.ExecuteNonQueryAsync(cancellation);
        }
        await SqliteReportSchema.EnsureAsync(_writer, cancellation);
    }

    /// <inheritdoc />
    public async Task<IReadOnlyList<bool>> StoreAsync(IReadOnlyList<CollectedEvent> events, CancellationToken cancellation)
    {
        var writer = _writer ?? throw new InvalidOperationException("The store is not initialised.");
        var stored = new bool[events.Count];
        await _writeLock.WaitAsync(cancellation);
        try
        {
            await using var transaction = writer.BeginTransaction();
            await using var command = writer.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = Insert;
            var p = new[] { "$install", "$event", "$session", "$time", "$version", "$name", "$operation", "$step", "$level", "$parameters", "$received", "$platform", "$os", "$device", "$locale" }
                .Select(n => command.Parameters.Add(new SqliteParameter { ParameterName = n })).ToArray();
            command.Prepare();
            var received = _clock.GetUtcNow().ToUnixTimeMilliseconds();
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                p[0].Value = e.InstallId;
                p[1].Value = e.EventId;
                p[2].Value = e.Session;
                p[3].Value = e.TimeMs;
                p[4].Value = e.GameVersion;
                p[5].Value = e.Name;
                p[6].Value = e.Operation;
                p[7].Value = (object?)e.CurrentStep ?? DBNull.Value;
                p[8].Value = (object?)e.CurrentLevel ?? DBNull.Value;
                p[9].Value = e.ParametersJson;
                p[10].Value = received;
                var context = e.Context ?? BatchContext.Unknown;
                p[11].Value = context.Platform;
                p[12].Value = context.Os;
                p[13].Value = context.DeviceModel;
                p[14].Value = context.Locale;
                stored[i] = command.ExecuteNonQuery() == 1;
            }
            await transaction.CommitAsync(cancellation);
        }
        finally
        {
            _writeLock.Release();
        }
        return stored;
    }

    /// <inheritdoc />
    public Task<FunnelReport> ReadFunnelAsync(ReportFilter filter, CancellationToken cancellation) =>
        new SqliteReportReader(_connectionString).ReadAsync(filter, DateOnly.FromDateTime(_clock.GetUtcNow().UtcDateTime), cancellation);

    /// <summary>The same report read from the events table itself, for checking the report tables against it.</summary>
    internal Task<FunnelReport> ReadFunnelFromEventsAsync(ReportFilter filter, CancellationToken cancellation) =>
        new SqliteReportReader(_connectionString, raw: true).ReadAsync(filter, DateOnly.FromDateTime(_clock.GetUtcNow().UtcDateTime), cancellation);

    /// <inheritdoc />
    public async Task<long> CountRowsAsync(CancellationToken cancellation)
    {
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellation);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM events";
        return (long)(await command.ExecuteScalarAsync(cancellation))!;
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        if (_writer is not null) await _writer.DisposeAsync();
        _writeLock.Dispose();
    }
}
