/*
 * Keeps events in one table of an SQLite database and reports, for each event of a batch, whether
 * it was new. InitializeAsync has to run first: it opens the connection used for writing, brings
 * the table's columns up to date and then has SqliteReportSchema add the report tables with their
 * trigger. StoreAsync writes a batch on that connection in one transaction, one batch at a time
 * behind a lock, and the trigger updates the report tables inside the same transaction. Reports
 * and row counts open connections of their own and don't take the lock.
 */
using Analytics.Collector.Ingest;
using Analytics.Collector.Report;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Analytics.Collector.Storage;

/// <summary>The embedded store: one SQLite file, every value passed as a parameter.</summary>
public sealed class SqliteEventStore : IEventStore
{
    /// <summary>
    /// The primary key is what makes a resent event a duplicate, and WITHOUT ROWID stores the rows
    /// in that key's own tree. IF NOT EXISTS lets the script run at each start, but it also leaves
    /// an older table as it is, so a new column has to go into AddedColumns as well.
    /// </summary>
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

    /// <summary>
    /// The numbers ?1 to ?15 are the indexes Insert binds by, so the column list, the numbers and
    /// the binds have to change together. A conflict on the key ends the statement without an error
    /// and without a changed row, which Insert reads as "already stored".
    /// </summary>
    private const string InsertRow = """
        INSERT INTO events (install_id, event_id, session, time_ms, game_version, name, operation, current_step, current_level, parameters, received_ms,
                            platform, os, device_model, locale)
        VALUES (?1, ?2, ?3, ?4, ?5, ?6, ?7, ?8, ?9, ?10, ?11, ?12, ?13, ?14, ?15)
        ON CONFLICT (install_id, event_id) DO NOTHING
        """;

    /// <summary>Columns added since the first schema, with their definitions: a table made before them gets them at start.</summary>
    internal static readonly (string Name, string Definition)[] AddedColumns =
    [
        ("platform", "TEXT NOT NULL DEFAULT ''"), ("os", "TEXT NOT NULL DEFAULT ''"),
        ("device_model", "TEXT NOT NULL DEFAULT ''"), ("locale", "TEXT NOT NULL DEFAULT ''"),
    ];

    private readonly string _connectionString;
    /// <summary>
    /// Lets one batch at a time use the single write connection, since a connection can't begin a
    /// second transaction while one is open.
    /// </summary>
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private readonly TimeProvider _clock;
    /// <summary>
    /// Null until InitializeAsync runs; from then on one open connection is kept until
    /// DisposeAsync.
    /// </summary>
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
        // The full path is taken first so that a bare file name yields the current directory; a
        // root path has no parent and skips the creation.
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
        // Group commits write thousands of rows at once: a larger cache and a longer write-ahead log between checkpoints
        // keep a commit from copying the log back into the file every time (measured: commits took 0.4 of the insert time).
        command.CommandText = Schema + "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000; PRAGMA cache_size=-65536; PRAGMA wal_autocheckpoint=16384;";
        await command.ExecuteNonQueryAsync(cancellation);

        // SQLite compares column names without regard to case, and so does this set; a
        // case-sensitive one could lead to adding a column that exists.
        var present = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        command.CommandText = "SELECT name FROM pragma_table_info('events')";
        await using (var reader = await command.ExecuteReaderAsync(cancellation))
            while (await reader.ReadAsync(cancellation)) present.Add(reader.GetString(0));
        // ADD COLUMN has no IF NOT EXISTS and fails on a column already there, hence the filter.
        // The definitions need their default: SQLite refuses to add a NOT NULL column without one,
        // and existing rows take it as their value.
        foreach (var (name, definition) in AddedColumns.Where(c => !present.Contains(c.Name)))
        {
            // Names and definitions are the constants above, never outside input.
            command.CommandText = $"ALTER TABLE events ADD COLUMN {name} {definition}";
            await command.ExecuteNonQueryAsync(cancellation);
        }
        // Has to follow the added columns, because the report tables and the trigger read platform
        // and os from events.
        await SqliteReportSchema.EnsureAsync(_writer, cancellation);
    }

    /// <inheritdoc />
    public async Task<bool[]> StoreAsync(EventBatch events, CancellationToken cancellation)
    {
        var writer = _writer ?? throw new InvalidOperationException("The store is not initialised.");
        var stored = new bool[events.Count];
        // The wait stands before the try: a cancelled wait never took the lock, and releasing it
        // in the finally would let two batches in at once.
        await _writeLock.WaitAsync(cancellation);
        try
        {
            // One prepared statement in one transaction, every value bound straight from the batch (no object per value).
            using var transaction = writer.BeginTransaction();
            // The clock is read once, so all rows of a batch carry the same received_ms.
            Insert(writer.Handle!, events, stored, _clock.GetUtcNow().ToUnixTimeMilliseconds());
            // If Insert throws, this line is skipped, disposing the transaction rolls the whole
            // batch back, and the caller gets the exception instead of verdicts.
            transaction.Commit();
        }
        finally
        {
            _writeLock.Release();
        }
        return stored;
    }

    /// <summary>
    /// Runs the statement once per row and fills the verdict at the same index; it expects the
    /// caller to hold the lock and an open transaction.
    /// </summary>
    private static void Insert(sqlite3 db, EventBatch events, bool[] stored, long received)
    {
        Check(db, raw.sqlite3_prepare_v2(db, InsertRow, out var statement));
        using (statement)
        {
            // The "D" format of a GUID is exactly 36 ASCII characters, so it fills the buffer and
            // the results of TryFormat can be ignored. Both ids of a row go through this one
            // buffer in turn.
            Span<byte> id = stackalloc byte[36];
            var rows = events.Rows;
            for (var i = 0; i < rows.Length; i++)
            {
                ref readonly var e = ref rows[i];
                e.InstallId.TryFormat(id, out _, "D");
                Check(db, raw.sqlite3_bind_text(statement, 1, id));
                e.EventId.TryFormat(id, out _, "D");
                Check(db, raw.sqlite3_bind_text(statement, 2, id));
                Check(db, raw.sqlite3_bind_int64(statement, 3, e.Session));
                Check(db, raw.sqlite3_bind_int64(statement, 4, e.TimeMs));
                Check(db, raw.sqlite3_bind_text(statement, 5, events.Text[e.Version]));
                Check(db, raw.sqlite3_bind_text(statement, 6, events.Text[e.Name]));
                Check(db, raw.sqlite3_bind_text(statement, 7, events.Text[e.Operation]));
                Check(db, e.HasStep ? raw.sqlite3_bind_int64(statement, 8, e.Step) : raw.sqlite3_bind_null(statement, 8));
                Check(db, e.HasLevel ? raw.sqlite3_bind_int64(statement, 9, e.Level) : raw.sqlite3_bind_null(statement, 9));
                Check(db, raw.sqlite3_bind_text(statement, 10, events.Text[e.Parameters]));
                Check(db, raw.sqlite3_bind_int64(statement, 11, received));
                Check(db, raw.sqlite3_bind_text(statement, 12, events.Text[e.Platform]));
                Check(db, raw.sqlite3_bind_text(statement, 13, events.Text[e.Os]));
                Check(db, raw.sqlite3_bind_text(statement, 14, events.Text[e.DeviceModel]));
                Check(db, raw.sqlite3_bind_text(statement, 15, events.Text[e.Locale]));
                var step = raw.sqlite3_step(statement);
                if (step != raw.SQLITE_DONE) Check(db, step);
                // sqlite3_changes counts the row inserted by the statement itself, not the
                // trigger's upserts: 1 for a new event, 0 for a duplicate. When an event occurs
                // twice in one batch, the first gets true and the second false.
                stored[i] = raw.sqlite3_changes(db) == 1;
                // A statement that has been stepped must be reset before the next row's values can
                // be bound.
                Check(db, raw.sqlite3_reset(statement));
            }
        }
    }

    /// <summary>
    /// Turns a native result code into an exception, with the message taken from the connection;
    /// OK, DONE and ROW are SQLite's codes for success.
    /// </summary>
    private static void Check(sqlite3 db, int rc)
    {
        if (rc != raw.SQLITE_OK && rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW) SqliteException.ThrowExceptionForRC(rc, db);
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
        // A separate connection can read while a batch is being written, since write-ahead logging
        // gives it the last committed state.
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
