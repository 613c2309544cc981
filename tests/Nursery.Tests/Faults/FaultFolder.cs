using Microsoft.Data.Sqlite;

namespace Nursery.Tests.Faults;

/// <summary>A data folder (and a copy of the assets when asked) for one fault case, removed afterwards whatever its permissions.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class FaultFolder : IDisposable
{
    public FaultFolder()
    {
        Directory.CreateDirectory(Data);
        // Open to the non-root user that some cases run the game as; each case closes what it needs.
        Mode(Root, "777");
        Mode(Data, "777");
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "nursery-fault-" + Guid.NewGuid().ToString("N"));

    /// <summary>The data folder handed to the game.</summary>
    public string Data => Path.Combine(Root, "data");

    public string Store => Path.Combine(Data, Engine.Storage.PreferenceDatabase.FileName);

    public string Assets => Path.Combine(Root, "assets");

    /// <summary>Environment that points the game at the copied assets.</summary>
    public IReadOnlyDictionary<string, string> AssetsEnvironment => new Dictionary<string, string> { ["NURSERY_ASSETS"] = Assets };

    /// <summary>Writes a store holding <paramref name="rows"/>, in our own table unless <paramref name="table"/> makes another.</summary>
    public FaultFolder Seed(string rows = "INSERT INTO entries VALUES ('CoinsCount', 0, 4321), ('FirstRun', 0, 1), ('Keep', 2, 'me');", string? table = null)
    {
        using var connection = new SqliteConnection($"Data Source={Store};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = (table ?? "PRAGMA journal_mode=WAL; CREATE TABLE entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;") + rows;
        cmd.ExecuteNonQuery();
        return this;
    }

    /// <summary>Copies the repository's assets so a case can break them.</summary>
    public FaultFolder CopyAssets()
    {
        var source = Engine.Content.AssetLibrary.FindDefaultRoot();
        foreach (var dir in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(source, Assets, StringComparison.Ordinal));
        Directory.CreateDirectory(Assets);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(source, Assets, StringComparison.Ordinal));
        return this;
    }

    public string AssetFile(string relative) => Path.Combine(Assets, relative);

    /// <summary>Sets a file's or folder's permissions (octal, as chmod).</summary>
    public static void Mode(string path, string octal) => File.SetUnixFileMode(path, (UnixFileMode)Convert.ToInt32(octal, 8));

    /// <summary>Reads the store as the game would, after putting permissions back.</summary>
    public int StoredInt(string key)
    {
        OpenUp();
        using var store = Engine.Storage.PreferenceDatabase.Open(Data);
        return store.GetInt(key, int.MinValue);
    }

    /// <summary>Reads a text of the store as the game would, after putting permissions back.</summary>
    public string StoredText(string key)
    {
        OpenUp();
        using var store = Engine.Storage.PreferenceDatabase.Open(Data);
        return store.GetString(key, "(none)");
    }

    /// <summary>The bytes of the store file now, to show it was left alone.</summary>
    public byte[] StoreBytes()
    {
        if (!File.Exists(Store)) return [];
        var mode = File.GetUnixFileMode(Store);
        File.SetUnixFileMode(Store, mode | UnixFileMode.UserRead);
        var bytes = File.ReadAllBytes(Store);
        File.SetUnixFileMode(Store, mode);
        return bytes;
    }

    public string[] SetAside() => Directory.GetFiles(Data, "*.corrupt-*");

    private void OpenUp()
    {
        foreach (var dir in Directory.EnumerateDirectories(Root, "*", SearchOption.AllDirectories).Prepend(Root)) Mode(dir, "777");
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)) Mode(file, "666");
    }

    public void Dispose()
    {
        try
        {
            OpenUp();
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
