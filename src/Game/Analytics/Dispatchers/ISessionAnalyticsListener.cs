namespace KiruGames.Analytics;

/// <summary>Receives session events.</summary>
public interface ISessionAnalyticsListener
{
    /// <summary>"FirstRun".</summary>
    void OnFirstRun(AnalyticsEventData record);
    /// <summary>"Session".</summary>
    void OnSessionDataUpdated(AnalyticsEventData record);
    /// <summary>"EED".</summary>
    void OnEntryEventHandler(AnalyticsEventData record);
    /// <summary>"XED".</summary>
    void OnExitEventHandler(AnalyticsEventData record);
}
