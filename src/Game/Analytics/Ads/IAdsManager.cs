namespace KiruGames;

/// <summary>What the analytics layer needs from an advertising integration.</summary>
public interface IAdsManager
{
    /// <summary>An interstitial was shown.</summary>
    event Action<AdInfo>? InterstitialShownEvent;

    /// <summary>An interstitial was closed.</summary>
    event Action<AdInfo>? InterstitialClosedEvent;

    /// <summary>A rewarded video was shown.</summary>
    event Action<AdInfo>? RewardedVideoShownEvent;

    /// <summary>A rewarded video was closed; the flag tells whether it earned its reward.</summary>
    event Action<AdInfo, bool>? RewardedVideoClosedEvent;

    /// <summary>Rewarded videos became available or not.</summary>
    event Action<bool>? RewardedVideoAvailabilityChangedEvent;

    /// <summary>Whether a rewarded video can be shown.</summary>
    bool IsRewardedVideoAvailable { get; }

    /// <summary>Whether an interstitial is loaded.</summary>
    bool IsInterstitialAdReady { get; }

    /// <summary>Whether the player bought the removal of ads.</summary>
    bool IsNoAdPurchased { get; }
}
