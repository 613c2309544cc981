namespace KiruGames;

/// <summary>What the analytics layer needs from a store integration.</summary>
public interface IIAPManager
{
    /// <summary>A purchase attempt ended, successfully or not.</summary>
    event Action<IAPPurchasingInfo>? IAPPurchasingProcessedEvent;

    /// <summary>The store's currency.</summary>
    string CurrencyCode { get; }
}
