namespace Analytics.Collector.Hosting;

/// <summary>Where the embedded store keeps its file.</summary>
public sealed class SqliteOptions
{
    /// <summary>The database file; empty means events.db in the user's local data folder.</summary>
    public string? Path { get; set; }

    /// <summary>The file actually used.</summary>
    public string ResolvedPath() => string.IsNullOrWhiteSpace(Path)
        ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "NurseryCollector", "events.db")
        : System.IO.Path.GetFullPath(Path);
}
