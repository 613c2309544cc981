using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>The store's SQLite file: opening it in write-ahead-log mode, reading rows, committing changes, folding the log back.</summary>
internal sealed class PreferenceConnection : IDisposable
{
    private const string CreateTable = "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;";
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _checkpoint;

    private PreferenceConnection(SqliteConnection connection) => _connection = connection;

    /// <summary>True when the table had to be rebuilt in our own form: every entry must be written again.</summary>
    public bool Rebuilt { get; private set; }

    /// <summary>Opens (or creates) the file for reading and writing; throws <see cref="SqliteException"/> when it cannot.</summary>
    public static PreferenceConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL;");
            // NORMAL in WAL mode: a commit survives the process being killed; only power loss can drop the last one.
            Execute(connection, "PRAGMA synchronous=NORMAL;");
            Execute(connection, CreateTable);
            return new PreferenceConnection(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Whether the error says the file really is unreadable (not a database, or damaged).</summary>
    public static bool IsDamaged(SqliteException ex) => (ex.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>The error in a few words for the log and the player.</summary>
    public static string Describe(SqliteException ex) => ex.Message.Replace("SQLite Error ", "error ", StringComparison.Ordinal).TrimEnd('.');

    /// <summary>Reads every row; a table that is not ours at all is set aside inside the file and replaced.</summary>
    public void ReadRows(Action<string, PreferenceEntry> keep, Action<string, string> report, Action<string, long>? wide = null)
    {
        try
        {
            PreferenceRows.Read(_connection, keep, report, wide);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteError)
        {
            var aside = SetTableAside();
            report("(table)", $"the table of entries could not be read ({Describe(ex)}); it was kept as '{aside}' and a fresh one was started");
        }
    }

    /// <summary>Prepares the statements of a commit; a table without a unique key is rebuilt in our form.</summary>
    public void Prepare()
    {
        try
        {
            PrepareStatements();
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteError)
        {
            _upsert?.Dispose();
            _delete?.Dispose();
            SetTableAside();
            Rebuilt = true;
            PrepareStatements();
        }
    }

    private string SetTableAside()
    {
        var aside = $"entries_set_aside_{Clock.UtcNow:yyyyMMddHHmmss}";
        Execute(_connection, $"ALTER TABLE entries RENAME TO \"{aside}\";");
        Execute(_connection, CreateTable);
        return aside;
    }

    private void PrepareStatements()
    {
        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$value", SqliteType.Blob);
        _upsert.Prepare();
        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM entries WHERE key = $key;";
        _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
        _checkpoint = _connection.CreateCommand();
        _checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
    }

    /// <summary>Writes the changed keys (and a clear of every key first) in one transaction.</summary>
    public void Commit(bool clearAll, IEnumerable<string> changed, IReadOnlyDictionary<string, PreferenceEntry> entries)
    {
        using var tx = _connection.BeginTransaction();
        if (clearAll)
        {
            using var clear = _connection.CreateCommand();
            clear.Transaction = tx;
            clear.CommandText = "DELETE FROM entries;";
            clear.ExecuteNonQuery();
        }
        _upsert!.Transaction = tx;
        _delete!.Transaction = tx;
        foreach (var key in changed)
        {
            if (entries.TryGetValue(key, out var e))
            {
                _upsert.Parameters[0].Value = key;
                _upsert.Parameters[1].Value = (int)e.Kind;
                _upsert.Parameters[2].Value = e.Kind switch
                {
                    PreferenceKind.Int => e.Int,
                    PreferenceKind.Float => (double)e.Float,
                    _ => e.Text!,
                };
                _upsert.ExecuteNonQuery();
            }
            else
            {
                _delete.Parameters[0].Value = key;
                _delete.ExecuteNonQuery();
            }
        }
        tx.Commit();
    }

    /// <summary>Folds the write-ahead log back into the file and empties it.</summary>
    public void Checkpoint() => _checkpoint!.ExecuteNonQuery();

    /// <summary>Reads a file that cannot be opened for writing through a copy in a temporary folder.</summary>
    public static void ReadCopy(string path, Action<string, PreferenceEntry> keep, Action<string, string> report, Action<string, long>? wide = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "preference-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var copy = Path.Combine(folder, Path.GetFileName(path));
            File.Copy(path, copy);
            // The log holds the latest commits; the index beside it is rebuilt from the log.
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal");
            using var connection = Open(copy);
            connection.ReadRows(keep, report, wide);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Moves a damaged file (and its log) aside; returns the new name.</summary>
    public static string MoveAside(string path)
    {
        SqliteConnection.ClearAllPools();
        var aside = $"{path}.corrupt-{Clock.UtcNow:yyyyMMddHHmmss}";
        var n = 1;
        while (File.Exists(aside)) aside = $"{path}.corrupt-{Clock.UtcNow:yyyyMMddHHmmss}-{n++}";
        File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        return aside;
    }

    public void Dispose()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _checkpoint?.Dispose();
        _connection.Dispose();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
