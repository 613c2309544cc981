using System.Diagnostics.CodeAnalysis;

namespace Engine.Logging;

/// <summary>What the log does for one run (or outside every run): switched on or off, echoed, its file and listeners.</summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The state outlives runs; whoever opens the file closes it with CloseFile.")]
public sealed class LogState
{
    internal readonly object Lock = new();

    public bool Enabled { get; set; } = true;

    public bool ConsoleEnabled { get; set; } = true;

    private StreamWriter? File;

    internal Action<LogEntry>? MessageLogged;

    /// <summary>Appends every later message to a file (the previous one is closed).</summary>
    public void OpenFile(string path)
    {
        lock (Lock)
        {
            DropFile();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    /// <summary>Stops writing the log file.</summary>
    public void CloseFile()
    {
        lock (Lock) DropFile();
    }

    // A full or failing disk must not end the game: the file stops with one line on stderr, the console goes on.
    // Called under the lock.
    internal void WriteFile(LogEntry entry)
    {
        if (File is null) return;
        try
        {
            File.WriteLine($"{entry.UtcTime:yyyy-MM-dd HH:mm:ss.fff} {entry.Level,-7} {entry.Message}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            var path = (File.BaseStream as FileStream)?.Name ?? "the log file";
            DropFile();
            Console.Error.WriteLine($"[warning] The log '{path}' cannot be written ({ex.Message.TrimEnd('.')}); it stops here and messages go to the console only.");
        }
    }

    private void DropFile()
    {
        var file = File;
        File = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // What the full disk did not take is lost; the rest of the run does not write there again.
        }
    }
}
