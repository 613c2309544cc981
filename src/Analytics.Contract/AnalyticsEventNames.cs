namespace KiruGames.Analytics;

/// <summary>
/// The analytics event names, shared by the game and the collector: the collector accepts exactly
/// the names of <see cref="All"/> unless its settings list others. A new event is one constant here
/// and its entry in <see cref="All"/>.
/// </summary>
public static class AnalyticsEventNames
{
    public const string FirstRunKey = "FirstRun";
    public const string LevelStartKey = "Level_Start";
    public const string LevelFailedKey = "Level_Fail";
    public const string LevelCompleteKey = "Level_Compete";
    public const string StepStartKey = "Step_Start";
    public const string StepCompleteKey = "Step_Compete";
    public const string UserFeedbackKey = "User_Feedback";
    public const string EEDKey = "EED";
    public const string XEDKey = "XED";
    public const string IapKey = "IAP";
    public const string SessionKey = "Session";
    public const string FSShownKey = "FSShown";
    public const string FSClosedKey = "FSClosed";
    public const string RVShownKey = "RVShown";
    public const string RVCompletedKey = "RVCompleted";

    /// <summary>A progression event of the remote-service client (status and id as texts).</summary>
    public const string ProgressionKey = "Progression";

    /// <summary>Every name the game sends.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        FirstRunKey, LevelStartKey, LevelFailedKey, LevelCompleteKey, StepStartKey, StepCompleteKey,
        UserFeedbackKey, EEDKey, XEDKey, IapKey, SessionKey, FSShownKey, FSClosedKey, RVShownKey, RVCompletedKey,
        ProgressionKey,
    ];
}
