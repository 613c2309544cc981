/*
 * Collects one session's figures and carries them over to the next start. Ad and level events
 * raise counters in the bag while the session runs; OnSessionEnd adds the two time figures and
 * saves the bag as JSON. OnSessionStart then either puts that bag back after a pause or raises
 * SessionDataUpdatedEvent with it, and empties the stored text.
 */
using KiruGames.Serialization;

namespace KiruGames.Analytics;

/// <summary>
/// Counts per-session figures in a bag, stores the bag at every session end and reports the stored
/// bag of the previous session when a new one starts.
/// </summary>
public sealed partial class SessionDataProvider : Singleton<SessionDataProvider>, ISerializableComponent
{
    /// <summary>
    /// Holds text only between a session end and the next session start; an empty string means
    /// there is nothing to restore or report.
    /// </summary>
    [PreferenceValue] private string _sessionDataJson = string.Empty;
    [Authored] private AdUsageAnalyticsProvider? _adUsageAnalyticsProvider;
    [NonSerialized] private AnalyticsParameters _sessionData = new();
    [NonSerialized] private LevelManager? _levelManager;
    [NonSerialized] private InLevelTimeProvider? _inLevelTimeProvider;
    [NonSerialized] private InGameTimeProvider? _inGameTimeProvider;
    [NonSerialized] private ApplicationSessionEventProvider? _sessionEventProvider;

    /// <summary>Raised at the start of a new session with the bag of the previous one.</summary>
    public event Action<AnalyticsParameters>? SessionDataUpdatedEvent;

    /// <summary>The running session's bag.</summary>
    public AnalyticsParameters SessionData => _sessionData;

    protected override void Awake()
    {
        base.Awake();
        _inLevelTimeProvider = InLevelTimeProvider.Instance;
        _inGameTimeProvider = InGameTimeProvider.Instance;
        _sessionData = new AnalyticsParameters();
        if (_adUsageAnalyticsProvider is not null)
        {
            _adUsageAnalyticsProvider.InterstitialShownEvent += OnInterstitialShown;
            _adUsageAnalyticsProvider.RewardedVideoShownEvent += OnRvShown;
            _adUsageAnalyticsProvider.RewardedVideoClosedEvent += OnRvClosed;
        }
        _levelManager = LevelManager.Instance;
        if (_levelManager is not null) _levelManager.LevelUpEvent += OnLevelUp;
        _sessionEventProvider = ApplicationSessionEventProvider.Instance;
        if (_sessionEventProvider is not null)
        {
            _sessionEventProvider.SessionStartEvent += OnSessionStart;
            _sessionEventProvider.SessionEndEvent += OnSessionEnd;
        }
    }

    protected override void OnDestroySpecific()
    {
        base.OnDestroySpecific();
        if (_adUsageAnalyticsProvider.IsAlive())
        {
            _adUsageAnalyticsProvider!.InterstitialShownEvent -= OnInterstitialShown;
            _adUsageAnalyticsProvider.RewardedVideoShownEvent -= OnRvShown;
            _adUsageAnalyticsProvider.RewardedVideoClosedEvent -= OnRvClosed;
        }
        if (_levelManager.IsAlive()) _levelManager!.LevelUpEvent -= OnLevelUp;
        if (_sessionEventProvider.IsAlive())
        {
            _sessionEventProvider!.SessionStartEvent -= OnSessionStart;
            _sessionEventProvider.SessionEndEvent -= OnSessionEnd;
        }
    }

    /// <summary>
    /// Looks the bag up through the field on each call, so counting goes on in the restored bag
    /// after a pause. A stored InterstitialCount of 2 becomes 3 with the next interstitial.
    /// </summary>
    private void Increment(string key) => _sessionData.SetInt(key, _sessionData.GetInt(key) + 1);

    private void OnInterstitialShown(AdInfo info) => Increment(SessionDataKeys.InterstitialCountKey);

    private void OnRvShown(AdInfo info) => Increment(SessionDataKeys.RvImpressionCountKey);

    private void OnRvClosed(AdInfo info, bool isRewarded)
    {
        // A video closed early counts as an impression through OnRvShown but not as completed.
        if (isRewarded) Increment(SessionDataKeys.RvCompletedCountKey);
    }

    private void OnLevelUp(int levelIndex) => Increment(SessionDataKeys.LevelsCompletedKey);

    private void OnSessionEnd()
    {
        // Both times are read only here, so they are missing from the live bag until a session
        // end. The sources count from process start and cut to whole seconds: 125.7 s is stored as
        // 125. A source that is gone gives 0.
        _sessionData.SetInt(SessionDataKeys.SessionDurationKey, _inGameTimeProvider.IsAlive() ? _inGameTimeProvider!.SessionInGameTime : 0);
        // Playtime is a whole number too but is stored as a float, so it must be read back as one.
        _sessionData.SetFloat(SessionDataKeys.SessionPlaytimeKey, _inLevelTimeProvider.IsAlive() ? _inLevelTimeProvider!.SessionPlaytime : 0);
        _sessionDataJson = AnalyticsParametersJson.Write(_sessionData);
        Save(true);
    }

    private void OnSessionStart(bool wasPaused)
    {
        if (string.IsNullOrEmpty(_sessionDataJson)) return;
        var stored = AnalyticsParametersJson.ReadOrWarn<AnalyticsParameters>(_sessionDataJson, "session data", this);
        if (stored is not null)
        {
            // After a pause the same session goes on, so its bag returns and no report is raised;
            // otherwise the bag belongs to a finished session and goes to the listeners.
            if (wasPaused) _sessionData = stored;
            else SessionDataUpdatedEvent?.Invoke(stored);
        }
        // Cleared even when the text could not be read, so a bag is not reported twice and a
        // damaged one is not parsed again at each start.
        _sessionDataJson = string.Empty;
        Save(true);
    }
}
