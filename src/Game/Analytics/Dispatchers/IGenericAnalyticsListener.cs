namespace KiruGames.Analytics;

/// <summary>Receives free-form events.</summary>
public interface IGenericAnalyticsListener
{
    /// <summary>Any event raised through the generic dispatcher.</summary>
    void OnCustomEvent(AnalyticsEventData record);
}
