/*
 * Relays purchase attempts reported by an IAPUsageAnalyticsProvider to the purchase listeners,
 * subscribed from Awake to OnDestroy. The handler copies the purchase into a bag that starts with
 * the cohort, and listeners receive both the original info and the finished record.
 */
namespace KiruGames.Analytics;

/// <summary>Turns purchase notices into "IAP" events for the purchase listeners.</summary>
public sealed class IAPAnalyticsDispatcher : AbstractAnalyticsDispatcher<IIAPAnalyticsListener>
{
    [Authored] private CommonAnalyticsParamHelper? _commonAnalyticsParamHelper;
    [Authored] private IAPUsageAnalyticsProvider? _iapUsageAnalyticsProvider;

    protected override void Awake()
    {
        base.Awake();
        if (_iapUsageAnalyticsProvider is not null) _iapUsageAnalyticsProvider.IAPPurchasedEvent += OnIAPPurchasingProcessed;
    }

    protected override void OnDestroy()
    {
        if (_iapUsageAnalyticsProvider.IsAlive()) _iapUsageAnalyticsProvider!.IAPPurchasedEvent -= OnIAPPurchasingProcessed;
    }

    private void OnIAPPurchasingProcessed(IAPPurchasingInfo info)
    {
        var bag = CohortBag(_commonAnalyticsParamHelper);
        // The info's text fields are public and can be set to null, so each falls back to empty
        // text.
        bag.SetString("Name", info.id ?? string.Empty);
        bag.SetFloat("Price", info.price);
        // Failed attempts are sent too: a cancelled purchase at 2.99 still carries Price 2.99,
        // with IsPurchased false.
        bag.SetBool("IsPurchased", info.isPurchased);
        bag.SetString("Currency", info.currencyCode ?? string.Empty);
        bag.SetString("FailReason", info.failReason ?? string.Empty);
        bag.SetString("Placement", info.placement ?? string.Empty);
        var record = new AnalyticsEventData(AnalyticsEventNames.IapKey, bag);
        Emit(static (l, a) => l.OnIapPurchaseProcessed(a.info, a.record), (info, record));
    }
}
