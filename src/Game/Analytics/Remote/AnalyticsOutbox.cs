using System.Globalization;
using Microsoft.Data.Sqlite;

namespace KiruGames.Analytics;

/// <summary>
/// The SQLite table every analytics event is written to before it is sent. One instance is one
/// connection; the writer and the sender each hold their own.
/// </summary>
public sealed class AnalyticsOutbox : IDisposable
{
    /// <summary>The outbox file's name in the data folder.</summary>
    public const string FileName = "analytics-outbox.db";

    /// <summary>The layout version kept in the file's user_version.</summary>
    public const int SchemaVersion = 1;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS outbox (
          seq          INTEGER PRIMARY KEY AUTOINCREMENT,
          event_id     TEXT    NOT NULL UNIQUE,
          install_id   TEXT    NOT NULL,
          session      INTEGER NOT NULL,
          time_utc     TEXT    NOT NULL,
          game_version TEXT    NOT NULL,
          name         TEXT    NOT NULL,
          operation    TEXT    NOT NULL,
          parameters   TEXT    NOT NULL,
          attempts     INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE IF NOT EXISTS outbox_meta (
          key   TEXT PRIMARY KEY,
          value TEXT NOT NULL
        );
        """;

    private readonly SqliteConnection _connection;

    /// <summary>Opens (and creates when missing) the outbox behind <paramref name="connectionString"/>.</summary>
    public AnalyticsOutbox(string connectionString)
    {
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        var isFile = !connectionString.Contains("Mode=Memory", StringComparison.OrdinalIgnoreCase);
        Execute(isFile ? "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;" : "PRAGMA busy_timeout=5000;");
        using var transaction = _connection.BeginTransaction();
        Execute(Schema, transaction);
        Execute($"PRAGMA user_version={SchemaVersion};", transaction);
        transaction.Commit();
    }

    /// <summary>The connection string of the outbox file in <paramref name="directory"/>, or of a private in-memory outbox when it is null.</summary>
    public static string ConnectionStringFor(string? directory)
    {
        if (directory is null)
            return new SqliteConnectionStringBuilder { DataSource = "outbox-" + Guid.NewGuid().ToString("N"), Mode = SqliteOpenMode.Memory, Cache = SqliteCacheMode.Shared }.ToString();
        Directory.CreateDirectory(directory);
        return new SqliteConnectionStringBuilder { DataSource = Path.Combine(directory, FileName), Pooling = false }.ToString();
    }

    /// <summary>The installation's id, made on first use and kept in the outbox.</summary>
    public string GetOrCreateInstallId()
    {
        var id = GetMeta("install_id");
        if (id is not null && Guid.TryParse(id, out _)) return id;
        id = Guid.NewGuid().ToString("D");
        SetMeta("install_id", id, null);
        return id;
    }

    /// <summary>The last session number given out (0 before the first).</summary>
    public int LastSession => int.TryParse(GetMeta("session"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) && s >= 0 ? s : 0;

    /// <summary>Events dropped because the outbox reached its disk limit, in all.</summary>
    public long DroppedCount => long.TryParse(GetMeta("dropped"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var d) ? d : 0;

    /// <summary>Events waiting.</summary>
    public int Count => Convert.ToInt32(Scalar("SELECT COUNT(*) FROM outbox;"), CultureInfo.InvariantCulture);

    /// <summary>Bytes the file's used pages take.</summary>
    public long UsedBytes
    {
        get
        {
            var pages = Convert.ToInt64(Scalar("PRAGMA page_count;"), CultureInfo.InvariantCulture);
            var free = Convert.ToInt64(Scalar("PRAGMA freelist_count;"), CultureInfo.InvariantCulture);
            var size = Convert.ToInt64(Scalar("PRAGMA page_size;"), CultureInfo.InvariantCulture);
            return (pages - free) * size;
        }
    }

    /// <summary>
    /// Writes the pending events in one transaction, in order; a session marker moves the session
    /// number on for the events after it. Returns the session number in force at the end.
    /// </summary>
    internal int Append(IReadOnlyList<PendingAnalyticsEvent> pending, string installId, string gameVersion)
    {
        var session = LastSession;
        using var transaction = _connection.BeginTransaction();
        using var insert = _connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = """
            INSERT OR IGNORE INTO outbox (event_id, install_id, session, time_utc, game_version, name, operation, parameters)
            VALUES ($id, $install, $session, $time, $version, $name, $operation, $parameters);
            """;
        var id = insert.Parameters.Add("$id", SqliteType.Text);
        var install = insert.Parameters.Add("$install", SqliteType.Text);
        var sessionParameter = insert.Parameters.Add("$session", SqliteType.Integer);
        var time = insert.Parameters.Add("$time", SqliteType.Text);
        var version = insert.Parameters.Add("$version", SqliteType.Text);
        var name = insert.Parameters.Add("$name", SqliteType.Text);
        var operation = insert.Parameters.Add("$operation", SqliteType.Text);
        var parameters = insert.Parameters.Add("$parameters", SqliteType.Text);
        var sessionMoved = false;
        foreach (var e in pending)
        {
            if (e.IsSessionMarker)
            {
                session++;
                sessionMoved = true;
                continue;
            }
            id.Value = e.EventId.ToString("D");
            install.Value = installId;
            sessionParameter.Value = session;
            time.Value = FormatTime(e.TimeUtc);
            version.Value = gameVersion;
            name.Value = e.Name;
            operation.Value = e.Operation;
            parameters.Value = e.ParametersJson;
            insert.ExecuteNonQuery();
        }
        if (sessionMoved) SetMeta("session", session.ToString(CultureInfo.InvariantCulture), transaction);
        transaction.Commit();
        return session;
    }

    /// <summary>The oldest <paramref name="count"/> events, oldest first.</summary>
    public List<OutboxRow> ReadOldest(int count)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT seq, event_id, install_id, session, time_utc, game_version, name, operation, parameters, attempts FROM outbox ORDER BY seq LIMIT $n;";
        command.Parameters.AddWithValue("$n", Math.Max(0, count));
        var rows = new List<OutboxRow>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new OutboxRow(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetString(4),
                reader.GetString(5), reader.GetString(6), reader.GetString(7), reader.GetString(8), reader.GetInt32(9)));
        }
        return rows;
    }

    /// <summary>Removes the events with the given sequence numbers, in one transaction.</summary>
    public void Delete(IReadOnlyList<long> seqs)
    {
        if (seqs.Count == 0) return;
        using var transaction = _connection.BeginTransaction();
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "DELETE FROM outbox WHERE seq = $seq;";
        var seq = command.Parameters.Add("$seq", SqliteType.Integer);
        foreach (var s in seqs)
        {
            seq.Value = s;
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    /// <summary>Counts one more send attempt on each of the events.</summary>
    public void MarkAttempted(IReadOnlyList<long> seqs)
    {
        if (seqs.Count == 0) return;
        using var command = _connection.CreateCommand();
        command.CommandText = "UPDATE outbox SET attempts = attempts + 1 WHERE seq BETWEEN $first AND $last;";
        command.Parameters.AddWithValue("$first", seqs[0]);
        command.Parameters.AddWithValue("$last", seqs[^1]);
        command.ExecuteNonQuery();
    }

    /// <summary>Drops the oldest events until the used bytes are under <paramref name="maxBytes"/>; returns how many went.</summary>
    public int TrimTo(long maxBytes)
    {
        var dropped = 0;
        while (UsedBytes > maxBytes)
        {
            var count = Count;
            if (count == 0) break;
            var chunk = Math.Max(1, count / 10);
            using var transaction = _connection.BeginTransaction();
            using (var command = _connection.CreateCommand())
            {
                command.Transaction = transaction;
                command.CommandText = "DELETE FROM outbox WHERE seq IN (SELECT seq FROM outbox ORDER BY seq LIMIT $n);";
                command.Parameters.AddWithValue("$n", chunk);
                var deleted = command.ExecuteNonQuery();
                dropped += deleted;
                SetMeta("dropped", (DroppedCount + deleted).ToString(CultureInfo.InvariantCulture), transaction);
            }
            transaction.Commit();
        }
        return dropped;
    }

    /// <summary>The time form of the outbox and the wire: UTC, milliseconds, "Z".</summary>
    public static string FormatTime(DateTime utc)
        => DateTime.SpecifyKind(utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc, DateTimeKind.Utc)
            .ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <inheritdoc/>
    public void Dispose() => _connection.Dispose();

    private string? GetMeta(string key)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT value FROM outbox_meta WHERE key = $key;";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() as string;
    }

    private void SetMeta(string key, string value, SqliteTransaction? transaction)
    {
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO outbox_meta (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$value", value);
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Execute(string sql, SqliteTransaction? transaction = null)
    {
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
