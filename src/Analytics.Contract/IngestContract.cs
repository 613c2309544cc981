namespace KiruGames.Analytics;

/// <summary>What the game's sender and the collector agree on besides the event names.</summary>
public static class IngestContract
{
    /// <summary>Where batches are posted, under the collector's address.</summary>
    public const string EventsPath = "v1/events";

    /// <summary>The request header that carries the ingest key.</summary>
    public const string KeyHeader = "X-Ingest-Key";

    /// <summary>The operation of a step start (the listener's call that carries it), which reports look for.</summary>
    public const string StepStartOperation = "OnStepStart";

    /// <summary>Most parameters one event holds.</summary>
    public const int MaxParameters = 64;

    /// <summary>Longest parameter key, in characters.</summary>
    public const int MaxKeyLength = 64;

    /// <summary>Longest text parameter value, in characters.</summary>
    public const int MaxTextLength = 512;

    /// <summary>Longest name, operation and game version, in characters.</summary>
    public const int MaxFieldLength = 64;
}
