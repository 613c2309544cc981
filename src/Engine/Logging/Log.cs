namespace Engine.Logging;

/// <summary>
/// The engine's log: information, warnings and errors, to a log file; warnings and errors are also
/// echoed on the error console. Standard output stays the program's own. Switched off, it drops
/// every later message of the run.
/// </summary>
public static class Log
{
    private static readonly object s_capturesLock = new();
    private static readonly List<LogCapture> s_captures = new();
    // Outside any run (tools, the command line before a run starts) this state applies.
    private static readonly LogState s_outsideRuns = new();

    // A host's state while it prepares its run, before the run exists.
    private static readonly AsyncLocal<LogState?> s_starting = new();

    // Each run has its own switches, file and listeners; the facade follows the run of this thread.
    private static LogState State => EngineRuntime.CurrentOrNull?.LogState ?? s_starting.Value ?? s_outsideRuns;

    /// <summary>Makes <paramref name="state"/> this thread's log until disposed: a host logs into its run's state before the run exists.</summary>
    public static IDisposable Use(LogState state)
    {
        var previous = s_starting.Value;
        s_starting.Value = state;
        return new Restore(previous);
    }

    private sealed class Restore(LogState? previous) : IDisposable
    {
        public void Dispose() => s_starting.Value = previous;
    }

    /// <summary>When false, messages are dropped: nothing is written, captured or raised.</summary>
    public static bool Enabled { get => State.Enabled; set => State.Enabled = value; }

    /// <summary>Whether warnings and errors are echoed to the error console.</summary>
    public static bool ConsoleEnabled { get => State.ConsoleEnabled; set => State.ConsoleEnabled = value; }

    /// <summary>Raised for every message of this run that is not dropped.</summary>
    public static event Action<LogEntry>? MessageLogged
    {
        add { var state = State; lock (state.Lock) state.MessageLogged += value; }
        remove { var state = State; lock (state.Lock) state.MessageLogged -= value; }
    }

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

    /// <summary>Starts collecting the messages of this thread (and of work it starts); dispose to stop.</summary>
    public static LogCapture Capture() => new();

    /// <summary>Appends every later message of this run to a file (the previous one is closed).</summary>
    public static void OpenFile(string path) => State.OpenFile(path);

    /// <summary>Stops writing this run's log file.</summary>
    public static void CloseFile() => State.CloseFile();

    internal static void AddCapture(LogCapture capture)
    {
        lock (s_capturesLock) s_captures.Add(capture);
    }

    internal static void RemoveCapture(LogCapture capture)
    {
        lock (s_capturesLock) s_captures.Remove(capture);
    }

    private static void Write(LogLevel level, object? message, EngineObject? context, bool toConsole = true)
    {
        var state = State;
        if (!state.Enabled) return;
        var entry = new LogEntry(level, message?.ToString() ?? "Null", context, Clock.UtcNow);
        lock (s_capturesLock)
        {
            foreach (var capture in s_captures)
                if (capture.SeesThisThread) capture.Add(entry);
        }
        Action<LogEntry>? listeners;
        lock (state.Lock)
        {
            var line = entry.ToString();
            if (state.ConsoleEnabled && toConsole && level != LogLevel.Info) Console.Error.WriteLine(line);
            state.WriteFile(entry);
            listeners = state.MessageLogged;
        }
        listeners?.Invoke(entry);
    }
}
