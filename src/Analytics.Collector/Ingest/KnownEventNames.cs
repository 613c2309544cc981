namespace Analytics.Collector.Ingest;

/// <summary>The event names the game emits: the collector's default list of accepted names.</summary>
public static class KnownEventNames
{
    /// <summary>The first run of an installation.</summary>
    public const string FirstRun = "FirstRun";
    /// <summary>A level started.</summary>
    public const string LevelStart = "Level_Start";
    /// <summary>A level failed.</summary>
    public const string LevelFail = "Level_Fail";
    /// <summary>A level completed (the game's own spelling).</summary>
    public const string LevelComplete = "Level_Compete";
    /// <summary>A progression step started.</summary>
    public const string StepStart = "Step_Start";
    /// <summary>A progression step completed, or the content-over answer (the game's own spelling).</summary>
    public const string StepComplete = "Step_Compete";

    /// <summary>A progression event of the remote-service listener (status and id as texts).</summary>
    public const string Progression = "Progression";

    /// <summary>The listener operation that carries a step start.</summary>
    public const string OnStepStart = "OnStepStart";

    /// <summary>Every name of the game's event table.</summary>
    public static readonly IReadOnlyList<string> Defaults =
    [
        FirstRun, LevelStart, LevelFail, LevelComplete, StepStart, StepComplete,
        "User_Feedback", "EED", "XED", "IAP", "Session", "FSShown", "FSClosed", "RVShown", "RVCompleted",
        Progression,
    ];
}
