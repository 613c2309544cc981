namespace KiruGames.Analytics;

/// <summary>Receives purchase events.</summary>
public interface IIAPAnalyticsListener
{
    /// <summary>"IAP".</summary>
    void OnIapPurchaseProcessed(IAPPurchasingInfo iapPurchasingInfo, AnalyticsEventData record);
}
