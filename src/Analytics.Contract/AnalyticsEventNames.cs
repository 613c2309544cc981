namespace KiruGames.Analytics;

/// <summary>The analytics event names.</summary>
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
}
