/*
 * Translates game and ad events into short placement codes and hands them to
 * EventDistributionProvider, which keeps the recent ones and raises the entry and exit reports.
 * Start looks up the singletons and subscribes; each handler only picks a code, and Record does
 * the forwarding. Nothing is stored here, so the order of codes is the order in which the events
 * arrive.
 */
namespace KiruGames.Analytics;

/// <summary>Records the placement codes of level results and ads into the event distribution.</summary>
public sealed class PlacementDistributionCollecter : Behaviour
{
    [Authored] private AdUsageAnalyticsProvider? _adUsageAnalyticsProvider;
    [NonSerialized] private EventDistributionProvider? _eventDistributionProvider;
    [NonSerialized] private GameManager? _gameManager;

    protected override void Start()
    {
        _eventDistributionProvider = EventDistributionProvider.Instance;
        _gameManager = GameManager.Instance;
        if (_gameManager is not null)
        {
            _gameManager.LevelStartEvent += OnLevelStart;
            _gameManager.LevelCompletedEvent += OnLevelCompleted;
            _gameManager.LevelFailEvent += OnLevelFailed;
        }
        if (_adUsageAnalyticsProvider is not null)
        {
            _adUsageAnalyticsProvider.InterstitialShownEvent += OnInterstitialShown;
            _adUsageAnalyticsProvider.RewardedVideoClosedEvent += OnRewardedVideoClosed;
        }
    }

    /// <summary>
    /// Each source is checked on its own, since either may be gone first. Removing a handler that
    /// was never added does nothing, so this also holds if Start has not run.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_gameManager.IsAlive())
        {
            _gameManager!.LevelStartEvent -= OnLevelStart;
            _gameManager.LevelCompletedEvent -= OnLevelCompleted;
            _gameManager.LevelFailEvent -= OnLevelFailed;
        }
        if (_adUsageAnalyticsProvider.IsAlive())
        {
            _adUsageAnalyticsProvider!.InterstitialShownEvent -= OnInterstitialShown;
            _adUsageAnalyticsProvider.RewardedVideoClosedEvent -= OnRewardedVideoClosed;
        }
    }

    /// <summary>
    /// A code is dropped when the provider is absent or destroyed. With the default length of 3,
    /// recording LvlSrt, Fs, LvlCpl and then Rv leaves Fs, LvlCpl, Rv.
    /// </summary>
    private void Record(string placement)
    {
        if (_eventDistributionProvider.IsAlive()) _eventDistributionProvider!.AddPlacement(placement);
    }

    private void OnLevelStart(int levelIndex) => Record(DistributionPlacements.LvlSrt);

    private void OnLevelCompleted(int levelIndex) => Record(DistributionPlacements.LvlCpl);

    private void OnLevelFailed(int levelIndex) => Record(DistributionPlacements.LvlFl);

    private void OnInterstitialShown(AdInfo info) => Record(DistributionPlacements.Fs);

    /// <summary>
    /// Recorded on closing, whether or not the reward was earned; interstitials are recorded when
    /// shown.
    /// </summary>
    private void OnRewardedVideoClosed(AdInfo info, bool isRewarded) => Record(DistributionPlacements.Rv);
}
