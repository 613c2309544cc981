namespace KiruGames.Analytics;

/// <summary>Receives advertising events.</summary>
public interface IAdsAnalyticsListener
{
    /// <summary>"FSShown".</summary>
    void OnInterstitialShown(AnalyticsEventData record);
    /// <summary>"FSClosed".</summary>
    void OnInterstitialClosed(AnalyticsEventData record);
    /// <summary>"RVShown".</summary>
    void OnRvShown(AnalyticsEventData record);
    /// <summary>"RVCompleted".</summary>
    void OnRvCompleted(AnalyticsEventData record);
}
