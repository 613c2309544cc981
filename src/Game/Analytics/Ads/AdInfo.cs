namespace KiruGames;

/// <summary>What an ad network reports about one ad impression.</summary>
public sealed class AdInfo
{
    /// <summary>Kind of ad ("FS" interstitial, "RV" rewarded video).</summary>
    public string type;

    /// <summary>Where in the game the ad was shown.</summary>
    public string placement;

    /// <summary>Currency of the revenue.</summary>
    public string currencyCode;

    /// <summary>Revenue of the impression.</summary>
    public float revenue;

    /// <summary>An impression record.</summary>
    public AdInfo(string type, string placement, string currencyCode, float revenue)
    {
        this.type = type;
        this.placement = placement;
        this.currencyCode = currencyCode;
        this.revenue = revenue;
    }
}
