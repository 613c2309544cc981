using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// Integer, float and text entries, visible at once in memory and committed to an SQLite file
/// (write-ahead log) on <see cref="Save"/>. Without a file it keeps entries in memory only.
/// </summary>
public sealed class PreferenceDatabase : IDisposable
{
    public const string FileName = "preferences.db";

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private bool _clearAll;
    private readonly SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;

    private PreferenceDatabase(SqliteConnection? connection)
    {
        _connection = connection;
    }

    /// <summary>Path of the backing file, or null for a store in memory.</summary>
    public string? FilePath { get; private init; }

    public int Count => _entries.Count;

    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>A store that keeps entries in memory only (tests, headless runs).</summary>
    public static PreferenceDatabase InMemory() => new(null);

    /// <summary>
    /// Opens (or creates) the store in <paramref name="directory"/>. A file that cannot be read is
    /// moved aside, reported, and a fresh store is started.
    /// </summary>
    public static PreferenceDatabase Open(string directory)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, FileName);
        try
        {
            return OpenFile(path);
        }
        catch (SqliteException ex)
        {
            var aside = MoveAside(path);
            Log.Warning($"Preference store '{path}' could not be read ({ex.Message.TrimEnd('.')}); it was moved to '{aside}' and a fresh store was started.");
            return OpenFile(path);
        }
    }

    private static PreferenceDatabase OpenFile(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL;");
            // NORMAL in WAL mode: a commit survives the process being killed; only power loss can drop the last one.
            Execute(connection, "PRAGMA synchronous=NORMAL;");
            Execute(connection, "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            var store = new PreferenceDatabase(connection) { FilePath = path };
            store.LoadAll();
            store.PrepareStatements();
            return store;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static string MoveAside(string path)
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

    private void LoadAll()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM entries;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = (PreferenceKind)reader.GetInt32(1);
            _entries[key] = kind switch
            {
                PreferenceKind.Int => new Entry(kind, reader.GetInt32(2), 0f, null),
                PreferenceKind.Float => new Entry(kind, 0, (float)reader.GetDouble(2), null),
                PreferenceKind.Text => new Entry(kind, 0, 0f, reader.GetString(2)),
                _ => throw new SqliteException($"unknown entry kind {(int)kind} for key '{key}'", 0),
            };
        }
    }

    private void PrepareStatements()
    {
        _upsert = _connection!.CreateCommand();
        _upsert.CommandText = "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$value", SqliteType.Blob);
        _upsert.Prepare();
        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM entries WHERE key = $key;";
        _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
    }

    /// <summary>The int stored under a key; <paramref name="defaultValue"/> when none or not an int.</summary>
    public int GetInt(string key, int defaultValue = 0)
        => _entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? e.Int : defaultValue;

    /// <summary>The float stored under a key; <paramref name="defaultValue"/> when none or not a float.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
        => _entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float ? e.Float : defaultValue;

    /// <summary>The text stored under a key; <paramref name="defaultValue"/> when none or not text.</summary>
    public string GetString(string key, string defaultValue = "")
        => _entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Text ? e.Text! : defaultValue;

    /// <summary>Whether anything is stored under a key.</summary>
    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>What kind of value a key holds; null when none.</summary>
    public PreferenceKind? KindOf(string key) => _entries.TryGetValue(key, out var e) ? e.Kind : null;

    /// <summary>Stores an int, visible at once; written on the next save.</summary>
    public void SetInt(string key, int value) => Set(key, new Entry(PreferenceKind.Int, value, 0f, null));

    /// <summary>Stores a float, visible at once; written on the next save.</summary>
    public void SetFloat(string key, float value) => Set(key, new Entry(PreferenceKind.Float, 0, value, null));

    /// <summary>Stores a text, visible at once; written on the next save.</summary>
    public void SetString(string key, string value)
        => Set(key, new Entry(PreferenceKind.Text, 0, 0f, value ?? throw new ArgumentNullException(nameof(value))));

    /// <summary>Removes a key; written on the next save.</summary>
    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) _dirty.Add(key);
    }

    /// <summary>Removes every key; written on the next save.</summary>
    public void DeleteAll()
    {
        _entries.Clear();
        _dirty.Clear();
        _clearAll = true;
    }

    /// <summary>Commits every change since the last save in one transaction.</summary>
    public void Save()
    {
        if (_connection is null || (!_clearAll && _dirty.Count == 0)) return;
        using var tx = _connection.BeginTransaction();
        if (_clearAll)
        {
            using var clear = _connection.CreateCommand();
            clear.Transaction = tx;
            clear.CommandText = "DELETE FROM entries;";
            clear.ExecuteNonQuery();
        }
        _upsert!.Transaction = tx;
        _delete!.Transaction = tx;
        foreach (var key in _dirty)
        {
            if (_entries.TryGetValue(key, out var e))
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
        _dirty.Clear();
        _clearAll = false;
    }

    public void Dispose()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _connection?.Dispose();
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = entry;
        _dirty.Add(key);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private readonly record struct Entry(PreferenceKind Kind, int Int, float Float, string? Text);
}
