/*
 * Carries one log message; ToString gives the console line, "[error] Disk full" for an error,
 * while plain information gets no prefix.
 */
namespace Engine.Logging;

/// <summary>One message of the engine's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, EngineObject? Context, DateTime UtcTime)
{
    public override string ToString()
    {
        var prefix = Level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => string.Empty,
        };
        return prefix + Message;
    }
}
