namespace KiruGames.Analytics;

/// <summary>Receives level, step and popup-answer events.</summary>
public interface ILevelAnalyticsListener
{
    /// <summary>"Level_Start".</summary>
    void OnLevelStart(int levelIndex, AnalyticsEventData record);
    /// <summary>"Level_Fail".</summary>
    void OnLevelFailed(int levelIndex, AnalyticsEventData record);
    /// <summary>"Level_Compete".</summary>
    void OnLevelComplete(int levelIndex, AnalyticsEventData record);
    /// <summary>"Step_Start".</summary>
    void OnStepStart(int stepIndex, AnalyticsEventData record);
    /// <summary>"Step_Compete" of a step.</summary>
    void OnStepComplete(int stepIndex, AnalyticsEventData record);
    /// <summary>"User_Feedback".</summary>
    void OnUserFeedbackReceive(int feedback, AnalyticsEventData record);
    /// <summary>"Step_Compete" of the content-over answer.</summary>
    void OnGetGameContentOverFeedbackReceive(int feedback, AnalyticsEventData record);
}
