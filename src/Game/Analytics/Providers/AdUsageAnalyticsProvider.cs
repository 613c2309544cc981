using KiruGames.Serialization;

namespace KiruGames.Analytics;

/// <summary>Counts ad impressions and completions for life, then passes the ad manager's notices on.</summary>
public sealed partial class AdUsageAnalyticsProvider : Behaviour, ISerializableComponent
{
    [PreferenceValue] private int _totalFSImpression;
    [PreferenceValue] private int _totalRVImpression;
    [PreferenceValue] private int _totalRVCompleted;
    [Authored] private GameObject? _adsManagerObject;
    [NonSerialized] private IAdsManager? _adsManager;

    /// <summary>An interstitial was shown (after counting).</summary>
    public event Action<AdInfo>? InterstitialShownEvent;
    /// <summary>An interstitial was closed.</summary>
    public event Action<AdInfo>? InterstitialClosedEvent;
    /// <summary>A rewarded video was shown (after counting).</summary>
    public event Action<AdInfo>? RewardedVideoShownEvent;
    /// <summary>A rewarded video was closed, rewarded or not (after counting).</summary>
    public event Action<AdInfo, bool>? RewardedVideoClosedEvent;

    /// <summary>Interstitials shown, for life.</summary>
    public int TotalFSImpression => _totalFSImpression;
    /// <summary>Rewarded videos shown, for life.</summary>
    public int TotalRVImpression => _totalRVImpression;
    /// <summary>Rewarded videos that earned their reward, for life.</summary>
    public int TotalRVCompleted => _totalRVCompleted;

    protected override void Awake()
    {
        _adsManager = _adsManagerObject?.GetComponent<IAdsManager>();
        if (_adsManager is null)
        {
            if (_adsManagerObject is not null) Log.Warning($"'{_adsManagerObject.Name}' carries no ad manager; ads are not counted.", this);
            return;
        }
        _adsManager.InterstitialShownEvent += OnInterstitialShown;
        _adsManager.InterstitialClosedEvent += OnInterstitialClosed;
        _adsManager.RewardedVideoShownEvent += OnRvShown;
        _adsManager.RewardedVideoClosedEvent += OnRVClosed;
    }

    protected override void OnDestroy()
    {
        if (_adsManager is not EngineObject owner || !owner.IsAlive()) return;
        _adsManager.InterstitialShownEvent -= OnInterstitialShown;
        _adsManager.InterstitialClosedEvent -= OnInterstitialClosed;
        _adsManager.RewardedVideoShownEvent -= OnRvShown;
        _adsManager.RewardedVideoClosedEvent -= OnRVClosed;
    }

    private void OnInterstitialShown(AdInfo info)
    {
        _totalFSImpression++;
        Save(true);
        InterstitialShownEvent?.Invoke(info);
    }

    private void OnInterstitialClosed(AdInfo info) => InterstitialClosedEvent?.Invoke(info);

    private void OnRvShown(AdInfo info)
    {
        _totalRVImpression++;
        Save(true);
        RewardedVideoShownEvent?.Invoke(info);
    }

    private void OnRVClosed(AdInfo info, bool isRewarded)
    {
        if (isRewarded)
        {
            _totalRVCompleted++;
            Save(true);
        }
        RewardedVideoClosedEvent?.Invoke(info, isRewarded);
    }
}
