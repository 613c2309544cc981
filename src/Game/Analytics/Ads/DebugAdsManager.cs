using System.Diagnostics.CodeAnalysis;

namespace KiruGames;

/// <summary>
/// Fakes an ad network so the analytics path can be exercised from the developer overlay: the
/// buttons show an interstitial or a rewarded video that closes one second later.
/// </summary>
public sealed class DebugAdsManager : Singleton<DebugAdsManager>, IAdsManager
{
    private const float FakeAdSeconds = 1f;

    [Authored] private string _FS_Placement = string.Empty;
    [Authored] private string _RV_Placement = string.Empty;
    [Authored] private bool _isRVAvailable;
    [Authored] private bool _isFSReady;
    [Authored] private bool _isNoAdsPurchased;
    [NonSerialized] private AdInfo? _rvInfo;
    [NonSerialized] private AdInfo? _fsInfo;

    /// <inheritdoc/>
    public event Action<AdInfo>? InterstitialShownEvent;
    /// <inheritdoc/>
    public event Action<AdInfo>? InterstitialClosedEvent;
    /// <inheritdoc/>
    public event Action<AdInfo>? RewardedVideoShownEvent;
    /// <inheritdoc/>
    public event Action<AdInfo, bool>? RewardedVideoClosedEvent;
    /// <inheritdoc/>
    public event Action<bool>? RewardedVideoAvailabilityChangedEvent
    {
        add { }
        remove { }
    }

    /// <inheritdoc/>
    public bool IsRewardedVideoAvailable => _isRVAvailable;
    /// <inheritdoc/>
    public bool IsInterstitialAdReady => _isFSReady;
    /// <inheritdoc/>
    public bool IsNoAdPurchased => _isNoAdsPurchased;

    protected override void Awake()
    {
        base.Awake();
        _rvInfo = new AdInfo("RV", _RV_Placement, "Debug", 0f);
        _fsInfo = new AdInfo("FS", _FS_Placement, "Debug", 0f);
    }

    /// <summary>Shows a fake interstitial, closed one second of real time later.</summary>
    [OverlayButton]
    public void ShowDebugFS()
    {
        if (_isNoAdsPurchased)
        {
            Log.Warning("NoAds is purchased", this);
            return;
        }
        if (!_isFSReady)
        {
            Log.Warning("FS is not available", this);
            return;
        }
        var info = _fsInfo!;
        InterstitialShownEvent?.Invoke(info);
        Log.Info("Debug FS Shown", this);
        Tweens.DelayedCall(FakeAdSeconds, () =>
        {
            if (!this.IsAlive()) return;
            InterstitialClosedEvent?.Invoke(info);
            Log.Info("Debug FS Closed", this);
        }, ignoreTimeScale: true);
    }

    /// <summary>Shows a fake rewarded video that earns its reward.</summary>
    [OverlayButton]
    [SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "The overlay's button is labelled with the method's name.")]
    public void ShowDebugRV_WithReward() => ShowDebugRV(true);

    /// <summary>Shows a fake rewarded video closed before its reward.</summary>
    [OverlayButton]
    [SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "The overlay's button is labelled with the method's name.")]
    public void ShowDebugRV_WithoutReward() => ShowDebugRV(false);

    private void ShowDebugRV(bool isRewarded)
    {
        if (_isNoAdsPurchased)
        {
            Log.Warning("NoAds is purchased", this);
            return;
        }
        if (!_isRVAvailable)
        {
            Log.Warning("RV is not available", this);
            return;
        }
        var info = _rvInfo!;
        RewardedVideoShownEvent?.Invoke(info);
        Log.Info("Debug RV Shown", this);
        Tweens.DelayedCall(FakeAdSeconds, () =>
        {
            if (!this.IsAlive()) return;
            RewardedVideoClosedEvent?.Invoke(info, isRewarded);
            Log.Info("Debug RV Closed, isRewarded: " + (isRewarded ? "True" : "False"), this);
        }, ignoreTimeScale: true);
    }
}
