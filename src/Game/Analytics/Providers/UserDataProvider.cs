namespace KiruGames.Analytics;

/// <summary>
/// Keeps the user properties that describe the player as a whole and reports changes in batches:
/// at most one batch per <see cref="DispatchCooldownDuration"/> of real time, with a 3 s timer that
/// sends whatever was held back. Also supplies the cohort and money figures every event carries.
/// </summary>
public class UserDataProvider : Singleton<UserDataProvider>
{
    /// <summary>Least real time in seconds between two batches.</summary>
    public const float DispatchCooldownDuration = 2.0f;

    private const float ResendInterval = 3f;
    private const float LevelManagerDelay = 0.2f;

    [Authored] private IAPUsageAnalyticsProvider? _iapUsageAnalyticsProvider;
    [Authored] private TotalPlayedSessionCountProvider? _totalPlayedSessionCountProvider;
    [Authored] private AdUsageAnalyticsProvider? _adUsageAnalyticsProvider;
    [Authored] private CalendarDaysVisitedProvider? _calendarDaysVisitedProvider;
    [NonSerialized] private LevelManager? _levelManager;
    [NonSerialized] private InLevelTimeProvider? _inLevelTimeProvider;
    [NonSerialized] private InGameTimeProvider? _inGameTimeProvider;
    [NonSerialized] private AnalyticsParameters _analyticsParameters = new();
    [NonSerialized] private KiruTimer? _repeatedlyDispatchTimer;
    [NonSerialized] private float _previousDispatchTime;
    [NonSerialized] private AnalyticsParameters? _spareParameters;
    [NonSerialized] private Action<string, int>? _raiseInt;
    [NonSerialized] private Action<string, float>? _raiseFloat;
    [NonSerialized] private Action<string, bool>? _raiseBool;
    [NonSerialized] private Action<string, string>? _raiseString;

    /// <summary>One integer property changed.</summary>
    public event Action<string, int>? UserDataIntUpdatedEvent;
    /// <summary>One float property changed.</summary>
    public event Action<string, float>? UserDataFloatUpdatedEvent;
    /// <summary>One boolean property changed.</summary>
    public event Action<string, bool>? UserDataBoolUpdatedEvent;
    /// <summary>One text property changed.</summary>
    public event Action<string, string>? UserDataStringUpdatedEvent;

    /// <summary>The player's cohort; 0 here, a derived provider may supply one.</summary>
    public virtual int Cohorts => 0;

    /// <summary>The player's money; 0 here, a derived provider may supply it.</summary>
    public virtual int CurrentMoney => 0;

    /// <summary>Sets an integer property of the instance and asks for a batch.</summary>
    public static void AddUserData(string key, int value) => WithInstance(p => p._analyticsParameters.SetInt(key, value));

    /// <summary>Sets a float property of the instance and asks for a batch.</summary>
    public static void AddUserData(string key, float value) => WithInstance(p => p._analyticsParameters.SetFloat(key, value));

    /// <summary>Sets a boolean property of the instance and asks for a batch.</summary>
    public static void AddUserData(string key, bool value) => WithInstance(p => p._analyticsParameters.SetBool(key, value));

    /// <summary>Sets a text property of the instance and asks for a batch.</summary>
    public static void AddUserData(string key, string value) => WithInstance(p => p._analyticsParameters.SetString(key, value));

    private static void WithInstance(Action<UserDataProvider> set)
    {
        var provider = Instance;
        if (provider is null) return;
        set(provider);
        provider.DispatchUserDataUpdatedEvent();
    }

    protected override void Awake()
    {
        base.Awake();
        _analyticsParameters = new AnalyticsParameters();
        _inLevelTimeProvider = InLevelTimeProvider.Instance;
        _inGameTimeProvider = InGameTimeProvider.Instance;
        if (_adUsageAnalyticsProvider is not null)
        {
            _adUsageAnalyticsProvider.InterstitialShownEvent += OnInterstitialShown;
            _adUsageAnalyticsProvider.RewardedVideoShownEvent += OnRvShown;
            _adUsageAnalyticsProvider.RewardedVideoClosedEvent += OnRvClosed;
        }
        // Creation cannot start routines; a delayed call of game time waits the same 0.2 s.
        Tweens.DelayedCall(LevelManagerDelay, TakeLevelManager);
        if (_iapUsageAnalyticsProvider is not null) _iapUsageAnalyticsProvider.IAPPurchasedEvent += OnIapPurchased;
        if (_calendarDaysVisitedProvider is not null) _calendarDaysVisitedProvider.UniqueDaysUpdatedEvent += OnUniqueDaysUpdated;
        _repeatedlyDispatchTimer = new KiruTimer(ResendInterval, 0f, -1, 0f, isTimeScaleIndependent: true)
            .OnRepeatStepComplete(ResendCooldownTimeCollectedParams)
            .Start();
    }

    protected override void Start()
    {
        if (_totalPlayedSessionCountProvider is not null)
            _analyticsParameters.SetInt(UserDataKeys.TotalSessionCountKey, _totalPlayedSessionCountProvider.SessionsPlayed);
        _analyticsParameters.SetInt(UserDataKeys.CohortKey, Cohorts);
    }

    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        // Nothing may call back into a destroyed provider: the timer and every subscription go.
        _repeatedlyDispatchTimer?.Pause();
        if (_adUsageAnalyticsProvider.IsAlive())
        {
            _adUsageAnalyticsProvider!.InterstitialShownEvent -= OnInterstitialShown;
            _adUsageAnalyticsProvider.RewardedVideoShownEvent -= OnRvShown;
            _adUsageAnalyticsProvider.RewardedVideoClosedEvent -= OnRvClosed;
        }
        if (_levelManager.IsAlive())
        {
            _levelManager!.LevelUpEvent -= OnLevelUp;
            _levelManager.LevelFailedEvent -= OnLevelFailed;
        }
        if (_iapUsageAnalyticsProvider.IsAlive()) _iapUsageAnalyticsProvider!.IAPPurchasedEvent -= OnIapPurchased;
        if (_calendarDaysVisitedProvider.IsAlive()) _calendarDaysVisitedProvider!.UniqueDaysUpdatedEvent -= OnUniqueDaysUpdated;
    }

    /// <summary>For a derived provider: reports "CurrentMoney" with <see cref="CurrentMoney"/>.</summary>
    protected void OnMoneyUpdated()
    {
        _analyticsParameters.SetInt(UserDataKeys.CurrentMoneyKey, CurrentMoney);
        DispatchUserDataUpdatedEvent();
    }

    private void TakeLevelManager()
    {
        if (!this.IsAlive()) return;
        _levelManager = LevelManager.Instance;
        if (_levelManager is null) return;
        _levelManager.LevelUpEvent += OnLevelUp;
        _levelManager.LevelFailedEvent += OnLevelFailed;
    }

    private void OnInterstitialShown(AdInfo info)
    {
        _analyticsParameters.SetInt(UserDataKeys.TotalFSImpressionKey, _adUsageAnalyticsProvider!.TotalFSImpression);
        DispatchUserDataUpdatedEvent();
    }

    private void OnRvShown(AdInfo info)
    {
        _analyticsParameters.SetInt(UserDataKeys.TotalRVImpressionKey, _adUsageAnalyticsProvider!.TotalRVImpression);
        DispatchUserDataUpdatedEvent();
    }

    private void OnRvClosed(AdInfo info, bool isRewarded)
    {
        if (!isRewarded) return;
        _analyticsParameters.SetInt(UserDataKeys.TotalRVCompletedKey, _adUsageAnalyticsProvider!.TotalRVCompleted);
        DispatchUserDataUpdatedEvent();
    }

    private void OnIapPurchased(IAPPurchasingInfo info)
    {
        if (!info.isPurchased) return;
        _analyticsParameters.SetFloat(UserDataKeys.TotalIAPSpentKey, _iapUsageAnalyticsProvider!.TotalIAPSpent);
        _analyticsParameters.SetString(UserDataKeys.CurrencyCodeKey, _iapUsageAnalyticsProvider.CurrencyCode ?? string.Empty);
        DispatchUserDataUpdatedEvent();
    }

    private void OnLevelUp(int levelIndex)
    {
        _analyticsParameters.SetInt(UserDataKeys.CurrentLevelKey, levelIndex + 1);
        _analyticsParameters.SetInt(UserDataKeys.TotalInLevelTime, TotalInLevelTime());
        DispatchUserDataUpdatedEvent();
    }

    private void OnLevelFailed()
    {
        _analyticsParameters.SetInt(UserDataKeys.TotalInLevelTime, TotalInLevelTime());
        DispatchUserDataUpdatedEvent();
    }

    private void OnUniqueDaysUpdated()
        => _analyticsParameters.SetInt(UserDataKeys.UniqueDaysKey, _calendarDaysVisitedProvider!.DaysVisited);

    private int TotalInLevelTime() => _inLevelTimeProvider.IsAlive() ? _inLevelTimeProvider!.TotalInLevelTime : 0;

    private void ResendCooldownTimeCollectedParams()
    {
        if (!_analyticsParameters.IsEmpty()) DispatchUserDataUpdatedEvent();
    }

    private void DispatchUserDataUpdatedEvent()
    {
        var t = Time.RealtimeSinceStartup;
        if (t - _previousDispatchTime <= DispatchCooldownDuration) return;
        _previousDispatchTime = t;
        _analyticsParameters.SetInt(UserDataKeys.TotalInGameTimeKey, _inGameTimeProvider.IsAlive() ? _inGameTimeProvider!.TotalInGameTime : 0);
        // Raise from a swapped-out bag: a listener that sets a property meanwhile keeps it pending for the next batch.
        var batch = _analyticsParameters;
        _analyticsParameters = _spareParameters ?? new AnalyticsParameters();
        _spareParameters = null;
        batch.IterateOverInts(_raiseInt ??= (k, v) => UserDataIntUpdatedEvent?.Invoke(k, v));
        batch.IterateOverFloats(_raiseFloat ??= (k, v) => UserDataFloatUpdatedEvent?.Invoke(k, v));
        batch.IterateOverBools(_raiseBool ??= (k, v) => UserDataBoolUpdatedEvent?.Invoke(k, v));
        batch.IterateOverStrings(_raiseString ??= (k, v) => UserDataStringUpdatedEvent?.Invoke(k, v));
        batch.Clear();
        _spareParameters = batch;
    }
}
