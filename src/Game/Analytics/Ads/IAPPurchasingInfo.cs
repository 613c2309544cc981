namespace KiruGames;

/// <summary>The outcome of one in-app purchase attempt.</summary>
[Serializable]
public sealed class IAPPurchasingInfo
{
    /// <summary>Product id.</summary>
    public string id = string.Empty;

    /// <summary>Whether the purchase went through.</summary>
    public bool isPurchased;

    /// <summary>Why it did not; empty when it did.</summary>
    public string failReason = string.Empty;

    /// <summary>Where in the game it was offered.</summary>
    public string placement = string.Empty;

    /// <summary>Price paid.</summary>
    public float price;

    /// <summary>Currency of the price.</summary>
    public string currencyCode = string.Empty;
}
