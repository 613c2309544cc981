/*
 * Listens to an AdUsageAnalyticsProvider from Awake to OnDestroy and relays its ad notices to the
 * listeners the base class collected. Each handler has Record build a named event from the AdInfo,
 * then passes it to Emit, which calls the matching listener method. With no provider assigned,
 * nothing is subscribed and no ad event is sent.
 */
namespace KiruGames.Analytics;

/// <summary>Turns the ad usage provider's notices into analytics events for the ads listeners.</summary>
public sealed class AdsAnalyticsDispatcher : AbstractAnalyticsDispatcher<IAdsAnalyticsListener>
{
    [Authored] private CommonAnalyticsParamHelper? _commonAnalyticsParamHelper;
    [Authored] private AdUsageAnalyticsProvider? _adUsageAnalyticsProvider;

    protected override void Awake()
    {
        // Listeners are collected before subscribing; until then the list is empty and Emit would
        // reach nobody.
        base.Awake();
        if (_adUsageAnalyticsProvider is null) return;
        _adUsageAnalyticsProvider.InterstitialShownEvent += OnInterstitialShown;
        _adUsageAnalyticsProvider.InterstitialClosedEvent += OnInterstitialClosed;
        _adUsageAnalyticsProvider.RewardedVideoShownEvent += OnRvShown;
        _adUsageAnalyticsProvider.RewardedVideoClosedEvent += OnRvCompleted;
    }

    protected override void OnDestroy()
    {
        if (!_adUsageAnalyticsProvider.IsAlive()) return;
        _adUsageAnalyticsProvider!.InterstitialShownEvent -= OnInterstitialShown;
        _adUsageAnalyticsProvider.InterstitialClosedEvent -= OnInterstitialClosed;
        _adUsageAnalyticsProvider.RewardedVideoShownEvent -= OnRvShown;
        _adUsageAnalyticsProvider.RewardedVideoClosedEvent -= OnRvCompleted;
    }

    private AnalyticsEventData Record(string name, AdInfo info)
    {
        // The cohort goes in only while the helper is alive; the four ad fields are written either
        // way.
        var bag = CohortBag(_commonAnalyticsParamHelper);
        bag.SetString("Type", info.type);
        bag.SetString("Placement", info.placement);
        bag.SetString("Currency", info.currencyCode);
        bag.SetFloat("Revenue", info.revenue);
        return new AnalyticsEventData(name, bag);
    }

    private void OnInterstitialShown(AdInfo info)
        => Emit(static (l, r) => l.OnInterstitialShown(r), Record(AnalyticsEventNames.FSShownKey, info));

    private void OnInterstitialClosed(AdInfo info)
        => Emit(static (l, r) => l.OnInterstitialClosed(r), Record(AnalyticsEventNames.FSClosedKey, info));

    private void OnRvShown(AdInfo info)
        => Emit(static (l, r) => l.OnRvShown(r), Record(AnalyticsEventNames.RVShownKey, info));

    private void OnRvCompleted(AdInfo info, bool isRewarded)
    {
        // A close with isRewarded false ends here, so RVCompleted stands for earned rewards, not
        // for closed videos.
        if (!isRewarded) return;
        Emit(static (l, r) => l.OnRvCompleted(r), Record(AnalyticsEventNames.RVCompletedKey, info));
    }
}
