using KiruGames.Analytics;

namespace Analytics.Collector.Ingest;

/// <summary>The event names the game emits (from the shared contract): the collector's default list of accepted names.</summary>
public static class KnownEventNames
{
    /// <summary>The first run of an installation.</summary>
    public const string FirstRun = AnalyticsEventNames.FirstRunKey;
    /// <summary>A level started.</summary>
    public const string LevelStart = AnalyticsEventNames.LevelStartKey;
    /// <summary>A level failed.</summary>
    public const string LevelFail = AnalyticsEventNames.LevelFailedKey;
    /// <summary>A level completed (the game's own spelling).</summary>
    public const string LevelComplete = AnalyticsEventNames.LevelCompleteKey;
    /// <summary>A progression step started.</summary>
    public const string StepStart = AnalyticsEventNames.StepStartKey;
    /// <summary>A progression step completed, or the content-over answer (the game's own spelling).</summary>
    public const string StepComplete = AnalyticsEventNames.StepCompleteKey;

    /// <summary>A progression event of the remote-service listener (status and id as texts).</summary>
    public const string Progression = AnalyticsEventNames.ProgressionKey;

    /// <summary>The listener operation that carries a step start.</summary>
    public const string OnStepStart = IngestContract.StepStartOperation;

    /// <summary>Every name of the game's event table.</summary>
    public static IReadOnlyList<string> Defaults => AnalyticsEventNames.All;
}
