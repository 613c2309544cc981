/*
 * Builds damaged store files with plain SQLite commands and then opens them through
 * PreferenceDatabase, to pin what survives and what is reported. Most tests go the same way: raw
 * SQL writes the file, the store opens it, reads, changes a value and saves, and a second open of
 * the same folder shows what reached the disk. The first store is closed by its using block before
 * the second opens, so the later reads come from the file and not from memory. Two tests differ:
 * one uses a store that is only in memory, the other puts a folder where the file belongs.
 */
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>
/// Store files broken in the ways a crash, another tool or a curious player leave them: every good
/// key is kept, each unusable row is reported once, and only a file that is not a database at all is
/// moved aside.
/// </summary>
public sealed class BrokenStoreTests : IDisposable
{
    /// <summary>
    /// The value column has no declared type, so SQLite keeps what is inserted as it is: '120'
    /// stays a text and 17 stays an integer. That lets the cases below store a value that disagrees
    /// with its kind.
    /// </summary>
    private const string OurTable = "CREATE TABLE entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;";
    /// <summary>
    /// Without NOT NULL and WITHOUT ROWID, SQLite accepts a NULL key even in a TEXT primary key,
    /// and the untyped kind column takes NULL or a text. The rows refused by the stricter table can
    /// only be written here.
    /// </summary>
    private const string LooseTable = "CREATE TABLE entries (key TEXT PRIMARY KEY, kind, value);";
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so a file broken by one case is not
    /// the one another case opens.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Uses the store's own file name, so that the raw connection and PreferenceDatabase.Open,
    /// which is given only the folder, meet at the same file.
    /// </summary>
    private string FilePath => System.IO.Path.Combine(_folder.Path, PreferenceDatabase.FileName);

    /// <summary>
    /// Creates the table, two good entries and then the given rows in one batch. The good entries
    /// go in first, which makes an extra row the third; the keyless cases rely on that when they
    /// expect "(row 3)".
    /// </summary>
    private void Write(string table, string rows)
    {
        // Pooling is off so that leaving this block really closes the file; a pooled connection
        // would keep it open while the store works on it.
        using (var connection = new SqliteConnection($"Data Source={FilePath};Pooling=False"))
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = table + "INSERT INTO entries (key, kind, value) VALUES ('Good', 0, 41), ('Name', 2, 'Kofi');" + rows;
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Kind 0 goes with whole numbers, 1 with floats and 2 with texts; 7 is unknown. A number too
    /// wide for an int is clamped to the nearer limit: 1099511627776 reads as 2147483647 and
    /// -5000000000 as -2147483648. 1e300 is a valid double but lies far beyond the largest float,
    /// about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // table, bad rows, the key reported, what the report says
        { OurTable, "INSERT INTO entries VALUES ('CoinsCount', 0, 1099511627776);", "CoinsCount", "does not fit 32 bits; it reads as 2147483647" },
        { OurTable, "INSERT INTO entries VALUES ('MaxStackCount', 0, 5000000000);", "MaxStackCount", "does not fit 32 bits; it reads as 2147483647" },
        { OurTable, "INSERT INTO entries VALUES ('Debt', 0, -5000000000);", "Debt", "it reads as -2147483648" },
        { OurTable, "INSERT INTO entries VALUES ('CoinsCount', 0, NULL);", "CoinsCount", "holds no value (NULL)" },
        { OurTable, "INSERT INTO entries VALUES ('CoinsCount', 0, '120');", "CoinsCount", "should hold a whole number but holds a text" },
        { OurTable, "INSERT INTO entries VALUES ('CoinsCount', 0, x'0102');", "CoinsCount", "should hold a whole number but holds a blob" },
        { OurTable, "INSERT INTO entries VALUES ('Volume', 1, 'loud');", "Volume", "should hold a float but holds a text" },
        { OurTable, "INSERT INTO entries VALUES ('Volume', 1, 1e300);", "Volume", "is not a usable number" },
        { OurTable, "INSERT INTO entries VALUES ('Slot', 2, 17);", "Slot", "should hold a text but holds a whole number" },
        { OurTable, "INSERT INTO entries VALUES ('Mystery', 7, 1);", "Mystery", "kind 7 is not one the store knows" },
        { LooseTable, "INSERT INTO entries VALUES (NULL, 0, 5);", "(row 3)", "without a text key" },
        { LooseTable, "INSERT INTO entries VALUES (x'4B', 0, 5);", "(row 3)", "without a text key" },
        { LooseTable, "INSERT INTO entries VALUES ('Odd', NULL, 5);", "Odd", "kind is not a number" },
        { LooseTable, "INSERT INTO entries VALUES ('Odd', 'int', 5);", "Odd", "kind is not a number" },
    };

    /// <summary>
    /// Runs each case through damage, open, save and reopen. The bad row must cost neither the good
    /// entries nor the ability to save.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_row_is_reported_once_and_every_good_key_is_kept(string table, string rows, string key, string message)
    {
        Write(table, rows);
        using var log = Log.Capture();
        using (var store = PreferenceDatabase.Open(_folder.Path))
        {
            Assert.Equal(41, store.GetInt("Good"));
            Assert.Equal("Kofi", store.GetString("Name"));
            // A number too wide is reported when the key is read, at most once.
            store.GetInt(key);
            // The second read would add another problem if reports were made per read; the Single
            // checks below would then fail.
            store.GetInt(key);
            var problem = Assert.Single(store.Problems);
            Assert.Equal(key, problem.Key);
            Assert.Contains(message, problem.Message);
            // Only warnings are counted, so entries of other levels do not disturb the check.
            var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains($"'{key}'", warning.Message);
            Assert.Null(store.SaveProblem);
            store.SetInt("Later", 1);
            store.Save();
        }
        // One bad row must not make the store treat the whole file as corrupt, so no copy with
        // that suffix may appear in the folder.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
        using var reopened = PreferenceDatabase.Open(_folder.Path);
        Assert.Equal(41, reopened.GetInt("Good"));
        Assert.Equal(1, reopened.GetInt("Later"));
    }

    /// <summary>
    /// The stored 1099511627776 reads as 2147483647, the change makes it 2147483637, and the save
    /// replaces the wide number in the file.
    /// </summary>
    [Fact]
    public void A_value_out_of_range_reads_clamped_and_is_written_back_clamped_when_the_game_changes_it()
    {
        Write(OurTable, "INSERT INTO entries VALUES ('CoinsCount', 0, 1099511627776);");
        using (var store = PreferenceDatabase.Open(_folder.Path))
        {
            Assert.Equal(int.MaxValue, store.GetInt("CoinsCount"));
            store.SetInt("CoinsCount", store.GetInt("CoinsCount") - 10);
            store.Save();
        }
        using var reopened = PreferenceDatabase.Open(_folder.Path);
        // Read before looking at Problems: a number too wide is reported only on reading, so an
        // empty list proves nothing until the key has been read.
        Assert.Equal(int.MaxValue - 10, reopened.GetInt("CoinsCount"));
        Assert.Empty(reopened.Problems);
    }

    [Fact]
    public void A_table_without_unique_keys_is_kept_aside_in_the_file_and_its_good_entries_move_to_a_proper_one()
    {
        // With no primary key SQLite takes a second 'Good' row, so the file holds 41 from Write
        // and then 43.
        Write("CREATE TABLE entries (key, kind, value);", "INSERT INTO entries VALUES ('Good', 0, 43);");
        using (var store = PreferenceDatabase.Open(_folder.Path))
        {
            // Two rows for one key: the last read wins, as a later write would have.
            Assert.Equal(43, store.GetInt("Good"));
            Assert.Contains(store.Problems, p => p.Message.Contains("no unique keys"));
            store.Save();
        }
        using var reopened = PreferenceDatabase.Open(_folder.Path);
        Assert.Equal(43, reopened.GetInt("Good"));
        Assert.Equal("Kofi", reopened.GetString("Name"));
        Assert.Empty(reopened.Problems);
        // The old table must still be in the same file under a new name, so its rows are not lost
        // when the proper table takes over.
        Assert.Contains(TableNames(), n => n.StartsWith("entries_set_aside_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_table_of_another_shape_is_kept_aside_and_a_fresh_one_started()
    {
        // Written by hand because Write would insert into key, kind and value, columns this table
        // lacks.
        using (var connection = new SqliteConnection($"Data Source={FilePath};Pooling=False"))
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "CREATE TABLE entries (name TEXT, amount INTEGER); INSERT INTO entries VALUES ('CoinsCount', 9);";
            cmd.ExecuteNonQuery();
        }
        using (var store = PreferenceDatabase.Open(_folder.Path))
        {
            // Nothing is guessed from the foreign columns: the 9 stored for CoinsCount is not
            // taken over, and the store starts empty with a single problem.
            Assert.Equal(0, store.Count);
            Assert.Contains("could not be read", Assert.Single(store.Problems).Message);
            store.SetInt("CoinsCount", 3);
            store.Save();
        }
        using var reopened = PreferenceDatabase.Open(_folder.Path);
        Assert.Equal(3, reopened.GetInt("CoinsCount"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void Reading_a_key_as_another_kind_is_reported_once()
    {
        using var store = PreferenceDatabase.InMemory();
        store.SetString("CoinsCount", "120");
        // Capture starts after the write, so the single entry expected at the end can only come
        // from the two reads. Both give 0, as the text "120" is not parsed into a number.
        using var log = Log.Capture();
        Assert.Equal(0, store.GetInt("CoinsCount"));
        Assert.Equal(0, store.GetInt("CoinsCount"));
        Assert.Contains("holds text but was read as int", Assert.Single(store.Problems).Message);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void A_store_that_is_a_folder_runs_in_memory_and_says_why()
    {
        // A directory at the file's path cannot be opened as a database, which forces the fallback
        // to memory.
        Directory.CreateDirectory(FilePath);
        using var store = PreferenceDatabase.Open(_folder.Path);
        store.SetInt("CoinsCount", 5);
        store.Save();
        Assert.Equal(5, store.GetInt("CoinsCount"));
        Assert.Contains("is a folder", store.SaveProblem);
        // The store must not keep trying to save, and the folder in its way has to be left where
        // it is.
        Assert.False(store.RetriesSaving);
        Assert.True(Directory.Exists(FilePath));
    }

    /// <summary>
    /// Lists the tables from SQLite's own catalogue over a separate connection, so the check does
    /// not depend on what the store says about itself.
    /// </summary>
    private List<string> TableNames()
    {
        using var connection = new SqliteConnection($"Data Source={FilePath};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table';";
        using var reader = cmd.ExecuteReader();
        var names = new List<string>();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }
}
