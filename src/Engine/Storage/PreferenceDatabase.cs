using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// Integer, float and text entries, visible at once in memory and committed to an SQLite file
/// (write-ahead log) on <see cref="Save"/>. Without a file it keeps entries in memory only.
/// When the file cannot be written the game goes on with the entries in memory: the store says so
/// once, keeps every change and tries again at a steady pace (<see cref="Maintain"/>).
/// </summary>
public sealed class PreferenceDatabase : IDisposable
{
    public const string FileName = "preferences.db";

    /// <summary>Seconds between attempts to write again while the file cannot be written.</summary>
    public const double RetryInterval = 5.0;

    /// <summary>Seconds between folds of the write-ahead log back into the file during play.</summary>
    public const double CheckpointInterval = 30.0;

    private readonly Dictionary<string, PreferenceEntry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly List<PreferenceProblem> _problems = new();
    private readonly HashSet<string> _misreadKeys = new(StringComparer.Ordinal);
    // Whole numbers stored wider than 32 bits, as stored; reported when the key is read.
    private readonly Dictionary<string, long> _wide = new(StringComparer.Ordinal);
    private bool _clearAll;
    private PreferenceConnection? _file;
    private double _now;
    private double _nextRetry;
    private double _nextCheckpoint = CheckpointInterval;
    private int _commitsSinceCheckpoint;
    private int _holds;
    private bool _saveHeld;
    private int _commitNumber;

    private PreferenceDatabase(string? path)
    {
        FilePath = path;
    }

    /// <summary>Path of the backing file, or null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>How many keys the store holds.</summary>
    public int Count => _entries.Count;

    /// <summary>Every entry as it is now (recordings compare and copy them).</summary>
    internal Dictionary<string, PreferenceEntry> Entries => _entries;

    /// <summary>Every key the store holds, in no particular order.</summary>
    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>Keys that could not be used as stored, each reported once (log and overlay).</summary>
    public IReadOnlyList<PreferenceProblem> Problems => _problems;

    /// <summary>Why changes cannot be written now, or null when they can (or the store is in memory).</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Whether the store will try the file again (false when it could not even be read).</summary>
    public bool RetriesSaving { get; private set; }

    /// <summary>Raised when saving stops working (with the reason) and when it works again (null).</summary>
    public event Action<string?>? SaveProblemChanged;

    /// <summary>
    /// Called just before each commit reaches the file, with its number in this run (from 1) and the keys
    /// it writes (every key when the whole store is cleared first). Fault tests stop the process here.
    /// </summary>
    public Action<int, IReadOnlyCollection<string>>? CommitStarting { get; set; }

    /// <summary>True while <see cref="HoldCommits"/> defers saves.</summary>
    public bool IsHoldingCommits => _holds > 0;

    /// <summary>
    /// Defers every <see cref="Save"/> until the returned scope ends, then commits once: what one action
    /// changes (a payment and the step it completes) reaches the file in one transaction or not at all.
    /// Scopes nest; the outermost one commits.
    /// </summary>
    public CommitHold HoldCommits()
    {
        _holds++;
        return new CommitHold(this);
    }

    internal void Release()
    {
        if (_holds == 0) return;
        _holds--;
        if (_holds > 0 || !_saveHeld) return;
        _saveHeld = false;
        Save();
    }

    /// <summary>A store that keeps entries in memory only (tests, headless runs).</summary>
    public static PreferenceDatabase InMemory() => new(null);

    /// <summary>
    /// Opens (or creates) the store in <paramref name="directory"/>. A file that really is unreadable
    /// (not a database, or damaged) is moved aside, reported, and a fresh store is started; one that
    /// cannot be written (a read-only file or folder) is read and kept in memory while saving is retried.
    /// </summary>
    public static PreferenceDatabase Open(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Opening the file below fails too and says why; the game runs on in memory.
        }
        var path = Path.Combine(directory, FileName);
        var store = new PreferenceDatabase(path);
        store.OpenFile();
        return store;
    }

    private void OpenFile()
    {
        var path = FilePath!;
        if (Directory.Exists(path))
        {
            Block($"'{path}' is a folder, not a store file", retry: false);
            return;
        }
        try
        {
            _file = PreferenceConnection.Open(path);
            _file.ReadRows(Keep, Report, KeepWide);
            _file.Prepare();
            if (_file.Rebuilt)
            {
                // The old table was kept aside inside the file; its good entries move to ours.
                Report("(table)", "the table of entries had no unique keys; it was kept aside and its entries are written again");
                foreach (var key in _entries.Keys) _dirty.Add(key);
            }
            return;
        }
        catch (SqliteException ex) when (PreferenceConnection.IsDamaged(ex))
        {
            _file?.Dispose();
            _file = null;
            _entries.Clear();
            _wide.Clear();
            _problems.Clear();
            MoveAsideAndStartFresh(path, ex);
        }
        catch (SqliteException ex)
        {
            _file?.Dispose();
            _file = null;
            ReadWithoutWriting(path, ex);
        }
    }

    private void MoveAsideAndStartFresh(string path, SqliteException damage)
    {
        string aside;
        try
        {
            aside = PreferenceConnection.MoveAside(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preference store '{path}' could not be read ({PreferenceConnection.Describe(damage)}) nor moved aside ({ex.Message.TrimEnd('.')}); the game starts fresh and leaves the file as it is.");
            Block("the store file is damaged and its folder cannot be written", retry: false);
            return;
        }
        Log.Warning($"Preference store '{path}' could not be read ({PreferenceConnection.Describe(damage)}); it was moved to '{aside}' and a fresh store was started.");
        try
        {
            _file = PreferenceConnection.Open(path);
            _file.Prepare();
        }
        catch (SqliteException ex)
        {
            _file?.Dispose();
            _file = null;
            Block(PreferenceConnection.Describe(ex), retry: true);
        }
    }

    // The folder or the file refuses writing: what is in the file is still the player's progress.
    private void ReadWithoutWriting(string path, SqliteException refusal)
    {
        var reason = PreferenceConnection.Describe(refusal);
        if (!File.Exists(path))
        {
            Block(reason, retry: true);
            return;
        }
        try
        {
            PreferenceConnection.ReadCopy(path, Keep, Report, KeepWide);
            Block(reason, retry: true);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            _entries.Clear();
            _wide.Clear();
            // Never written over: its content is unknown to this run.
            Log.Warning($"Preference store '{path}' cannot be read ({ex.Message.TrimEnd('.')}); the game starts fresh and leaves the file as it is.");
            Block($"the store file cannot be read ({ex.Message.TrimEnd('.')})", retry: false);
        }
    }

    private void Keep(string key, PreferenceEntry entry) => _entries[key] = entry;

    private void KeepWide(string key, long value) => _wide[key] = value;

    internal static string TooWide(long value, int clamped) => $"the whole number {value} does not fit 32 bits; it reads as {clamped}";

    /// <summary>
    /// Reports that a stored key could not be used as it was (the game's own range checks call this too):
    /// one warning per key, the first problem found.
    /// </summary>
    public void Report(string key, string message)
    {
        foreach (var p in _problems)
        {
            if (p.Key == key) return;
        }
        _problems.Add(new PreferenceProblem(key, message));
        Log.Warning($"Preference '{key}': {message}.");
    }

    /// <summary>The int stored under a key; <paramref name="defaultValue"/> when none or not an int (reported once).</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!Find(key, PreferenceKind.Int, out var e)) return defaultValue;
        if (_wide.TryGetValue(key, out var wide)) Report(key, TooWide(wide, e.Int));
        return e.Int;
    }

    /// <summary>
    /// The int stored under a key read into <paramref name="min"/>..<paramref name="max"/>: a value outside
    /// (also one too wide for 32 bits) reads as the nearest end, reported once for the key.
    /// <paramref name="defaultValue"/> when none or not an int.
    /// </summary>
    public int GetInt(string key, int defaultValue, int min, int max)
    {
        if (max < min) throw new ArgumentOutOfRangeException(nameof(max), $"the range {min}..{max} is empty");
        if (!Find(key, PreferenceKind.Int, out var e)) return defaultValue;
        long stored = _wide.TryGetValue(key, out var wide) ? wide : e.Int;
        if (stored >= min && stored <= max) return (int)stored;
        var clamped = (int)Math.Clamp(stored, min, max);
        Report(key, $"the stored {stored} is outside {min}..{max}; it reads as {clamped}");
        return clamped;
    }

    /// <summary>The float stored under a key; <paramref name="defaultValue"/> when none or not a float (reported once).</summary>
    public float GetFloat(string key, float defaultValue = 0f)
        => Find(key, PreferenceKind.Float, out var e) ? e.Float : defaultValue;

    /// <summary>The text stored under a key; <paramref name="defaultValue"/> when none or not text (reported once).</summary>
    public string GetString(string key, string defaultValue = "")
        => Find(key, PreferenceKind.Text, out var e) ? e.Text! : defaultValue;

    private bool Find(string key, PreferenceKind kind, out PreferenceEntry entry)
    {
        if (!_entries.TryGetValue(key, out entry)) return false;
        if (entry.Kind == kind) return true;
        if (_misreadKeys.Add(key)) Report(key, $"it holds {entry.Kind.ToString().ToLowerInvariant()} but was read as {kind.ToString().ToLowerInvariant()}; the default is used");
        return false;
    }

    /// <summary>Whether anything is stored under a key.</summary>
    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>What kind of value a key holds; null when none.</summary>
    public PreferenceKind? KindOf(string key) => _entries.TryGetValue(key, out var e) ? e.Kind : null;

    /// <summary>Stores an int, visible at once; written on the next save.</summary>
    public void SetInt(string key, int value) => Set(key, PreferenceEntry.OfInt(value));

    /// <summary>Stores a float, visible at once; written on the next save.</summary>
    public void SetFloat(string key, float value) => Set(key, PreferenceEntry.OfFloat(value));

    /// <summary>Stores a text, visible at once; written on the next save.</summary>
    public void SetString(string key, string value)
        => Set(key, PreferenceEntry.OfText(value ?? throw new ArgumentNullException(nameof(value))));

    /// <summary>Removes a key; written on the next save.</summary>
    public void DeleteKey(string key)
    {
        _wide.Remove(key);
        if (_entries.Remove(key)) _dirty.Add(key);
    }

    /// <summary>Removes every key; written on the next save.</summary>
    public void DeleteAll()
    {
        _wide.Clear();
        _entries.Clear();
        _dirty.Clear();
        _clearAll = true;
    }

    /// <summary>
    /// Commits every change since the last save in one transaction. While the file cannot be
    /// written the changes stay pending (in memory, visible) until a retry of <see cref="Maintain"/> succeeds.
    /// </summary>
    public void Save()
    {
        if (_holds > 0)
        {
            _saveHeld = true;
            return;
        }
        if (FilePath is null || (!_clearAll && _dirty.Count == 0) || SaveProblem is not null) return;
        try
        {
            Commit();
        }
        catch (SqliteException ex)
        {
            Block(PreferenceConnection.Describe(ex), retry: true);
        }
    }

    /// <summary>
    /// Keeps the file healthy during play; call once a frame with the run's unscaled time. Folds the
    /// write-ahead log back into the file at a steady pace, and retries writing while it is refused.
    /// </summary>
    public void Maintain(double unscaledTime)
    {
        _now = unscaledTime;
        if (SaveProblem is not null)
        {
            if (RetriesSaving && unscaledTime >= _nextRetry) Retry();
            return;
        }
        if (_file is null || unscaledTime < _nextCheckpoint) return;
        _nextCheckpoint = unscaledTime + CheckpointInterval;
        if (_commitsSinceCheckpoint == 0) return;
        try
        {
            _file.Checkpoint();
            _commitsSinceCheckpoint = 0;
        }
        catch (SqliteException ex)
        {
            // The committed data is safe in the log; the next fold tries again.
            Log.Warning($"Preference store '{FilePath}': the write-ahead log could not be folded back ({PreferenceConnection.Describe(ex)}).");
        }
    }

    /// <summary>One more attempt to write now (at quit); true when everything is on disk.</summary>
    public bool TrySaveNow()
    {
        if (FilePath is null) return true;
        if (SaveProblem is not null)
        {
            if (!RetriesSaving) return false;
            Retry();
            return SaveProblem is null;
        }
        Save();
        return SaveProblem is null;
    }

    private void Retry()
    {
        _nextRetry = _now + RetryInterval;
        try
        {
            _file?.Dispose();
            _file = null;
            _file = PreferenceConnection.Open(FilePath!);
            _file.Prepare();
            Commit();
        }
        catch (SqliteException)
        {
            _file?.Dispose();
            _file = null;
            return;
        }
        SaveProblem = null;
        Log.Info($"Preference store '{FilePath}' can be written again; progress is saved.");
        SaveProblemChanged?.Invoke(null);
    }

    private void Commit()
    {
        if (!_clearAll && _dirty.Count == 0) return;
        CommitStarting?.Invoke(++_commitNumber, _clearAll ? _entries.Keys : _dirty);
        _file!.Commit(_clearAll, _dirty, _entries);
        _dirty.Clear();
        _clearAll = false;
        _commitsSinceCheckpoint++;
    }

    private void Block(string reason, bool retry)
    {
        var first = SaveProblem is null;
        SaveProblem = reason;
        RetriesSaving = retry;
        _nextRetry = _now + RetryInterval;
        if (!first) return;
        Log.Warning(retry
            ? $"Preference store '{FilePath}' cannot be written ({reason}); progress is kept in memory and saving is retried every {RetryInterval:0} s."
            : $"Preference store '{FilePath}' cannot be used ({reason}); progress of this run is kept in memory only.");
        SaveProblemChanged?.Invoke(reason);
    }

    /// <summary>Closes the file (after a last fold of its log); pending changes not saved are dropped.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private void Set(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _wide.Remove(key);
        _entries[key] = entry;
        _dirty.Add(key);
    }
}
