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
        CREATE TABLE IF NOT EXISTS outbox_refused (
          seq         INTEGER PRIMARY KEY AUTOINCREMENT,
          event_id    TEXT NOT NULL,
          name        TEXT NOT NULL,
          reason      TEXT NOT NULL,
          refused_utc TEXT NOT NULL
        );
        """;

    /// <summary>How many refused events the outbox keeps for the overlay (the newest).</summary>
    public const int KeptRefusals = 100;

    private static readonly string[] OutboxColumns =
        ["seq", "event_id", "install_id", "session", "time_utc", "game_version", "name", "operation", "parameters", "attempts"];

    private readonly SqliteConnection _connection;

    /// <summary>Opens (and creates when missing) the outbox behind <paramref name="connectionString"/>.</summary>
    public AnalyticsOutbox(string connectionString)
    {
        _connection = new SqliteConnection(connectionString);
        try
        {
            _connection.Open();
            var isFile = !connectionString.Contains("Mode=Memory", StringComparison.OrdinalIgnoreCase);
            Execute(isFile ? "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;" : "PRAGMA busy_timeout=5000;");
            CheckLayout();
            using var transaction = _connection.BeginTransaction();
            Execute(Schema, transaction);
            Execute($"PRAGMA user_version={SchemaVersion};", transaction);
            transaction.Commit();
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>Reads every page of the file; throws <see cref="InvalidDataException"/> naming the damage when one is unreadable.</summary>
    public void CheckIntegrity()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check;";
        using var reader = command.ExecuteReader();
        var first = reader.Read() ? reader.GetString(0) : "no answer";
        if (first != "ok") throw new InvalidDataException($"the file is damaged: {first}");
    }

    // A file of another layout (or another program's database) is not ours to write into.
    private void CheckLayout()
    {
        var version = Convert.ToInt64(Scalar("PRAGMA user_version;"), CultureInfo.InvariantCulture);
        if (version != 0 && version != SchemaVersion)
            throw new InvalidDataException($"the file has layout {version}, this build writes layout {SchemaVersion}");
        var columns = new HashSet<string>(StringComparer.Ordinal);
        using (var command = _connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_table_info('outbox');";
            using var reader = command.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        if (columns.Count > 0 && !OutboxColumns.All(columns.Contains))
            throw new InvalidDataException("its outbox table has other columns than this build's");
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

    /// <summary>
    /// Settles a batch in one transaction: delivered events leave the outbox, refused ones leave it too and
    /// join the small table of refusals (the newest <see cref="KeptRefusals"/> are kept).
    /// </summary>
    public void Settle(IReadOnlyList<long> delivered, IReadOnlyList<(OutboxRow Row, string Reason)> refused)
    {
        if (delivered.Count == 0 && refused.Count == 0) return;
        using var transaction = _connection.BeginTransaction();
        using (var delete = _connection.CreateCommand())
        {
            delete.Transaction = transaction;
            delete.CommandText = "DELETE FROM outbox WHERE seq = $seq;";
            var seq = delete.Parameters.Add("$seq", SqliteType.Integer);
            foreach (var s in delivered)
            {
                seq.Value = s;
                delete.ExecuteNonQuery();
            }
            foreach (var r in refused)
            {
                seq.Value = r.Row.Seq;
                delete.ExecuteNonQuery();
            }
        }
        if (refused.Count > 0)
        {
            using (var insert = _connection.CreateCommand())
            {
                insert.Transaction = transaction;
                insert.CommandText = "INSERT INTO outbox_refused (event_id, name, reason, refused_utc) VALUES ($id, $name, $reason, $time);";
                var id = insert.Parameters.Add("$id", SqliteType.Text);
                var name = insert.Parameters.Add("$name", SqliteType.Text);
                var reason = insert.Parameters.Add("$reason", SqliteType.Text);
                insert.Parameters.AddWithValue("$time", FormatTime(DateTime.UtcNow));
                foreach (var r in refused)
                {
                    id.Value = r.Row.EventId;
                    name.Value = r.Row.Name;
                    reason.Value = r.Reason;
                    insert.ExecuteNonQuery();
                }
            }
            using (var trim = _connection.CreateCommand())
            {
                trim.Transaction = transaction;
                trim.CommandText = "DELETE FROM outbox_refused WHERE seq <= (SELECT MAX(seq) FROM outbox_refused) - $keep;";
                trim.Parameters.AddWithValue("$keep", KeptRefusals);
                trim.ExecuteNonQuery();
            }
            SetMeta("refused", (RefusedCount + refused.Count).ToString(CultureInfo.InvariantCulture), transaction);
        }
        transaction.Commit();
    }

    /// <summary>Events refused for good, in all (the table keeps only the newest).</summary>
    public long RefusedCount => long.TryParse(GetMeta("refused"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : 0;

    /// <summary>The newest refused events, newest first.</summary>
    public List<RefusedOutboxEvent> ReadRefused(int count = KeptRefusals)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT event_id, name, reason, refused_utc FROM outbox_refused ORDER BY seq DESC LIMIT $n;";
        command.Parameters.AddWithValue("$n", Math.Max(0, count));
        var rows = new List<RefusedOutboxEvent>();
        using var reader = command.ExecuteReader();
        while (reader.Read()) rows.Add(new RefusedOutboxEvent(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3)));
        return rows;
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
        // Deleted rows only free pages inside the file; the player's disk gets them back from a rebuild.
        if (dropped > 0) Execute("VACUUM; PRAGMA wal_checkpoint(TRUNCATE);");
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
