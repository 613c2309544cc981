namespace KiruGames;

/// <summary>Fakes a store so purchase analytics can be exercised from the developer overlay.</summary>
public sealed class DebugIAPManager : Singleton<DebugIAPManager>, IIAPManager
{
    /// <inheritdoc/>
    public event Action<IAPPurchasingInfo>? IAPPurchasingProcessedEvent;

    /// <inheritdoc/>
    public string CurrencyCode => "USD";

    /// <summary>Reports a successful purchase of "NoAds" for 2.99 USD.</summary>
    public void TestIAPPurchasingProcessedSuccess() => IAPPurchasingProcessedEvent?.Invoke(Record(true, string.Empty));

    /// <summary>Reports a purchase of "NoAds" the player cancelled.</summary>
    public void TestIAPPurchasingProcessedFail() => IAPPurchasingProcessedEvent?.Invoke(Record(false, "UserCancelled"));

    private static IAPPurchasingInfo Record(bool isPurchased, string failReason) => new()
    {
        id = "NoAds",
        isPurchased = isPurchased,
        price = 2.99f,
        failReason = failReason,
        placement = "TestPlacement",
        currencyCode = "USD",
    };
}
