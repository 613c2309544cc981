using KiruGames.Tools;

namespace KiruGames.Analytics;

/// <summary>
/// Sends every analytics event with its whole bag and the operation that carried it to the
/// remote analytics client, so the makers can cut a funnel by session and cohort. Commits what is
/// queued when a session ends, so a process killed in the background loses nothing.
/// </summary>
public sealed class CollectorAnalyticsListener : Behaviour, ILevelAnalyticsListener, IAdsAnalyticsListener, IIAPAnalyticsListener,
    ISessionAnalyticsListener, IGenericAnalyticsListener
{
    /// <summary>
    /// The warning in OnSessionEnd spells out this same second, so change both together. The
    /// provider saves dirty data only after its end event returns, so time spent flushing delays
    /// that save.
    /// </summary>
    private static readonly TimeSpan SessionEndFlush = TimeSpan.FromSeconds(1);

    /// <summary>Events the collector refused for good in this run (for the developer overlay; the outbox's table of refusals keeps the newest).</summary>
    [ReadonlyField] public int RefusedEvents;

    /// <summary>The last refused event: id, name and reason.</summary>
    [ReadonlyField] public string LastRefused = string.Empty;

    [NonSerialized] private ApplicationSessionEventProvider? _sessionEventProvider;

    protected override void Awake()
    {
        // Hooked in Awake because the provider raises its first start event from its own Start.
        _sessionEventProvider = ApplicationSessionEventProvider.Instance;
        // Nothing retries this: without a provider, events still go out, but this listener never
        // begins or flushes a session.
        if (_sessionEventProvider is null) return;
        _sessionEventProvider.SessionStartEvent += OnSessionStart;
        _sessionEventProvider.SessionEndEvent += OnSessionEnd;
    }

    protected override void Start() => Client?.Initialize();

    // Copied only when the count moves, so a quiet frame reads one number and allocates nothing.
    protected override void Update()
    {
        if (Client is not RemoteAnalyticsClient remote || remote.RefusedEvents == RefusedEvents) return;
        RefusedEvents = (int)Math.Min(int.MaxValue, remote.RefusedEvents);
        LastRefused = remote.LastRefusal ?? string.Empty;
    }

    protected override void OnDestroy()
    {
        if (!_sessionEventProvider.IsAlive()) return;
        _sessionEventProvider!.SessionStartEvent -= OnSessionStart;
        _sessionEventProvider.SessionEndEvent -= OnSessionEnd;
    }

    /// <summary>
    /// Read anew on each use, so a client set later is picked up; while it is null, calls are
    /// dropped, not queued.
    /// </summary>
    private static IAnalyticsServiceClient? Client => AnalyticsServiceClient.Current;

    /// <inheritdoc/>
    public void OnLevelStart(int levelIndex, AnalyticsEventData record) => Send(nameof(OnLevelStart), record);
    /// <inheritdoc/>
    public void OnLevelFailed(int levelIndex, AnalyticsEventData record) => Send(nameof(OnLevelFailed), record);
    /// <inheritdoc/>
    public void OnLevelComplete(int levelIndex, AnalyticsEventData record) => Send(nameof(OnLevelComplete), record);
    /// <inheritdoc/>
    public void OnStepStart(int stepIndex, AnalyticsEventData record) => Send(nameof(OnStepStart), record);
    /// <inheritdoc/>
    public void OnStepComplete(int stepIndex, AnalyticsEventData record) => Send(nameof(OnStepComplete), record);
    /// <inheritdoc/>
    public void OnUserFeedbackReceive(int feedback, AnalyticsEventData record) => Send(nameof(OnUserFeedbackReceive), record);
    /// <inheritdoc/>
    public void OnGetGameContentOverFeedbackReceive(int feedback, AnalyticsEventData record) => Send(nameof(OnGetGameContentOverFeedbackReceive), record);
    /// <inheritdoc/>
    public void OnInterstitialShown(AnalyticsEventData record) => Send(nameof(OnInterstitialShown), record);
    /// <inheritdoc/>
    public void OnInterstitialClosed(AnalyticsEventData record) => Send(nameof(OnInterstitialClosed), record);
    /// <inheritdoc/>
    public void OnRvShown(AnalyticsEventData record) => Send(nameof(OnRvShown), record);
    /// <inheritdoc/>
    public void OnRvCompleted(AnalyticsEventData record) => Send(nameof(OnRvCompleted), record);
    /// <inheritdoc/>
    public void OnIapPurchaseProcessed(IAPPurchasingInfo iapPurchasingInfo, AnalyticsEventData record) => Send(nameof(OnIapPurchaseProcessed), record);
    /// <inheritdoc/>
    public void OnFirstRun(AnalyticsEventData record) => Send(nameof(OnFirstRun), record);
    /// <inheritdoc/>
    public void OnSessionDataUpdated(AnalyticsEventData record) => Send(nameof(OnSessionDataUpdated), record);
    /// <inheritdoc/>
    public void OnEntryEventHandler(AnalyticsEventData record) => Send(nameof(OnEntryEventHandler), record);
    /// <inheritdoc/>
    public void OnExitEventHandler(AnalyticsEventData record) => Send(nameof(OnExitEventHandler), record);
    /// <inheritdoc/>
    public void OnCustomEvent(AnalyticsEventData record) => Send(nameof(OnCustomEvent), record);

    /// <summary>
    /// A record named "Win" arriving through OnLevelComplete is sent as name "Win", operation
    /// "OnLevelComplete". Renaming a callback therefore changes the data sent.
    /// </summary>
    private static void Send(string operation, AnalyticsEventData record) => Client?.RecordEvent(record.name, operation, record.parameters);

    private void OnSessionStart(bool wasPaused)
    {
        // Under the provider's 180-second window, a return after 60 seconds continues the session
        // and sends nothing, while one after 200 seconds begins a new one.
        if (!wasPaused) Client?.BeginSession();
    }

    private void OnSessionEnd()
    {
        if (Client is RemoteAnalyticsClient remote && !remote.Flush(SessionEndFlush) && !remote.IsOutboxPaused)
            Log.Warning("Analytics: the outbox writer did not commit within a second of the session end.", this);
    }
}
