namespace Engine;

/// <summary>
/// The engine's log: information, warnings and errors, to a log file; warnings and errors are also
/// echoed on the error console. Standard output stays the program's own. Switched off, it drops
/// every later message of the run.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static readonly List<LogCapture> s_captures = new();
    private static StreamWriter? s_file;

    /// <summary>When false, messages are dropped: nothing is written, captured or raised.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Whether warnings and errors are echoed to the error console.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Raised for every message that is not dropped.</summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>Logs a message.</summary>
    public static void Info(object? message, EngineObject? context = null) => Write(LogLevel.Info, message, context);

    /// <summary>Logs a detail for the file and the overlay only: never echoed to the console.</summary>
    public static void Detail(object? message) => Write(LogLevel.Info, message, null, toConsole: false);

    /// <summary>Logs a warning.</summary>
    public static void Warning(object? message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);

    /// <summary>Logs an error.</summary>
    public static void Error(object? message, EngineObject? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>Logs an exception as an error, with its stack.</summary>
    public static void Exception(Exception exception, EngineObject? context = null)
        => Write(LogLevel.Error, exception.ToString(), context);

    /// <summary>Starts collecting messages; dispose to stop.</summary>
    public static LogCapture Capture() => new();

    /// <summary>Appends every later message to a file (the previous one is closed).</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            DropFile();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    /// <summary>Stops writing the log file.</summary>
    public static void CloseFile()
    {
        lock (s_lock) DropFile();
    }

    // A full or failing disk must not end the game: the file stops with one line on stderr, the console goes on.
    private static void WriteFile(LogEntry entry)
    {
        if (s_file is null) return;
        try
        {
            s_file.WriteLine($"{entry.UtcTime:yyyy-MM-dd HH:mm:ss.fff} {entry.Level,-7} {entry.Message}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            var path = (s_file.BaseStream as FileStream)?.Name ?? "the log file";
            DropFile();
            Console.Error.WriteLine($"[warning] The log '{path}' cannot be written ({ex.Message.TrimEnd('.')}); it stops here and messages go to the console only.");
        }
    }

    private static void DropFile()
    {
        var file = s_file;
        s_file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // What the full disk did not take is lost; the rest of the run does not write there again.
        }
    }

    internal static void AddCapture(LogCapture capture)
    {
        lock (s_lock) s_captures.Add(capture);
    }

    internal static void RemoveCapture(LogCapture capture)
    {
        lock (s_lock) s_captures.Remove(capture);
    }

    private static void Write(LogLevel level, object? message, EngineObject? context, bool toConsole = true)
    {
        if (!Enabled) return;
        var entry = new LogEntry(level, message?.ToString() ?? "Null", context, Clock.UtcNow);
        lock (s_lock)
        {
            foreach (var capture in s_captures) capture.Add(entry);
            var line = entry.ToString();
            if (ConsoleEnabled && toConsole && level != LogLevel.Info) Console.Error.WriteLine(line);
            WriteFile(entry);
        }
        MessageLogged?.Invoke(entry);
    }
}
