using System.Globalization;

namespace Game.Player;

/// <summary>The player's balance: seeded on the first run, stored in "CoinsCount" and saved at every change, shown on the HUD.</summary>
public sealed class PlayerMoneyController : Behaviour
{
    public const string MoneyCountKey = "CoinsCount";
    public const string FirstRunKey = "FirstRun";

    [Authored] private GameObject? _moneyObject;
    [Authored] private int _initialMoneyCount;
    [NonSerialized] private int _moneyCount;
    [NonSerialized] private ScoreGroupUIController? _scoreGroupUIController;

    protected override void Awake()
    {
        _scoreGroupUIController = ScoreGroupUIController.Instance;
        if (!PreferenceStore.HasKey(MoneyCountKey))
        {
            PreferenceStore.SetInt(MoneyCountKey, _initialMoneyCount);
            PreferenceStore.SetInt(FirstRunKey, 1);
            _moneyCount = _initialMoneyCount;
            return;
        }
        _moneyCount = StoredBalance();
    }

    protected override void Start()
    {
        // What was written since creation (the seed above, a restart's balance) is ours already.
        if (PreferenceStore.GetInt(MoneyCountKey, 0) != _moneyCount) _moneyCount = StoredBalance();
        Show();
    }

    // Nothing spends more than the balance, so a negative one is a damaged save, as is one wider than 32 bits.
    private static int StoredBalance() => PreferenceStore.GetInt(MoneyCountKey, 0, 0, int.MaxValue);

    /// <summary>Adds <paramref name="value"/> (negative to spend), shows, stores and saves; the balance saturates at the int range instead of wrapping.</summary>
    public void ChangeMoneyCount(int value) => Apply(Saturated(value));

    /// <summary>
    /// Adds <paramref name="value"/> and stores it; with <paramref name="saveStore"/> false the caller saves,
    /// so a payment can commit the balance together with what it paid into.
    /// </summary>
    public void ChangeMoneyCount(int value, bool saveStore) => Apply(Saturated(value), saveStore);

    private int Saturated(int value) => (int)Math.Clamp((long)_moneyCount + value, int.MinValue, int.MaxValue);

    /// <summary>Replaces the balance, shows, stores and saves.</summary>
    public void SetMoneyCount(int value) => Apply(value);

    public int GetMoneyCount() => _moneyCount;

    public bool IfHaveMoney() => _moneyCount > 0;

    /// <summary>The coin model the slots' payment animation uses.</summary>
    public GameObject? GetMoneyObject() => _moneyObject;

    [OverlayButton]
    public void AddMoney() => ChangeMoneyCount(500);

    private void Apply(int value, bool saveStore = true)
    {
        _moneyCount = value;
        Show();
        PreferenceStore.SetInt(MoneyCountKey, _moneyCount);
        if (saveStore) PreferenceStore.Save();
    }

    private void Show()
    {
        var group = _scoreGroupUIController.IsAlive() ? _scoreGroupUIController : _scoreGroupUIController = ScoreGroupUIController.Instance;
        group?.SetScoreText(ScoreType.Money, _moneyCount.ToString(CultureInfo.InvariantCulture));
    }
}
