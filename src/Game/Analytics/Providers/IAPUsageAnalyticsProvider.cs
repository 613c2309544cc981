using KiruGames.Serialization;

namespace KiruGames.Analytics;

/// <summary>Adds up the money spent on purchases for life, then passes the purchase notice on.</summary>
public sealed partial class IAPUsageAnalyticsProvider : Behaviour, ISerializableComponent
{
    [PreferenceValue] private float _totalIAPSpent;
    [Authored] private GameObject? _iapManagerObject;
    [NonSerialized] private IIAPManager? _iapManager;
    [NonSerialized] private string? _currencyCode;

    /// <summary>A purchase attempt ended (after counting a successful one).</summary>
    public event Action<IAPPurchasingInfo>? IAPPurchasedEvent;

    /// <summary>Money spent, for life; currencies are added without conversion.</summary>
    public float TotalIAPSpent => _totalIAPSpent;

    /// <summary>Currency of the last successful purchase of this run.</summary>
    public string? CurrencyCode => _currencyCode;

    protected override void Awake()
    {
        _iapManager = _iapManagerObject?.GetComponent<IIAPManager>();
        if (_iapManager is null)
        {
            if (_iapManagerObject is not null) Log.Warning($"'{_iapManagerObject.Name}' carries no purchase manager; purchases are not counted.", this);
            return;
        }
        _iapManager.IAPPurchasingProcessedEvent += OnIapPurchased;
    }

    protected override void OnDestroy()
    {
        if (_iapManager is EngineObject owner && owner.IsAlive()) _iapManager.IAPPurchasingProcessedEvent -= OnIapPurchased;
    }

    private void OnIapPurchased(IAPPurchasingInfo info)
    {
        if (info.isPurchased)
        {
            _totalIAPSpent += info.price;
            _currencyCode = info.currencyCode;
            Save(true);
        }
        IAPPurchasedEvent?.Invoke(info);
    }
}
