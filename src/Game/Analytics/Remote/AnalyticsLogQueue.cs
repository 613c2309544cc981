using System.Collections.Concurrent;

namespace KiruGames.Analytics;

/// <summary>Messages of the client's background threads, written to the log on the main thread.</summary>
internal sealed class AnalyticsLogQueue
{
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _messages = new();

    public void Info(string message) => _messages.Enqueue((LogLevel.Info, message));

    public void Warning(string message) => _messages.Enqueue((LogLevel.Warning, message));

    public void Error(string message) => _messages.Enqueue((LogLevel.Error, message));

    /// <summary>Writes what is waiting; main thread only.</summary>
    public void Drain()
    {
        while (_messages.TryDequeue(out var m))
        {
            switch (m.Level)
            {
                case LogLevel.Info: Log.Info(m.Message); break;
                case LogLevel.Warning: Log.Warning(m.Message); break;
                default: Log.Error(m.Message); break;
            }
        }
    }
}
