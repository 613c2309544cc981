/*
 * Connects three singleton providers to the session listeners: the session counter for the first
 * run, the distribution provider for entry and exit reports, and the session data provider for
 * updates. Awake collects the listeners, looks the providers up and subscribes to those that
 * exist; OnDestroy undoes this for those still alive. Handlers build a bag, wrap it in a named
 * record and pass it to Emit. The first run carries only the cohort, the others the common
 * parameters.
 */
namespace KiruGames.Analytics;

/// <summary>Turns first run, session data and event distribution reports into events for the session listeners.</summary>
public sealed class SessionAnalyticsDispatcher : AbstractAnalyticsDispatcher<ISessionAnalyticsListener>
{
    [Authored] private CommonAnalyticsParamHelper? _commonAnalyticsParamHelper;
    [NonSerialized] private TotalPlayedSessionCountProvider? _totalPlayedSessionCountProvider;
    [NonSerialized] private EventDistributionProvider? _eventDistributionProvider;
    [NonSerialized] private SessionDataProvider? _sessionDataProvider;

    protected override void Awake()
    {
        base.Awake();
        // The providers are looked up only here, so one that does not exist yet stays unconnected
        // for this dispatcher's lifetime.
        _totalPlayedSessionCountProvider = TotalPlayedSessionCountProvider.Instance;
        _eventDistributionProvider = EventDistributionProvider.Instance;
        _sessionDataProvider = SessionDataProvider.Instance;
        if (_totalPlayedSessionCountProvider is not null) _totalPlayedSessionCountProvider.FirstRunEvent += OnFirstRun;
        if (_eventDistributionProvider is not null)
        {
            _eventDistributionProvider.EntryEvent += OnEntryEventHandler;
            _eventDistributionProvider.ExitEvent += OnExitEventHandler;
        }
        if (_sessionDataProvider is not null) _sessionDataProvider.SessionDataUpdatedEvent += OnSessionDataUpdated;
    }

    protected override void OnDestroy()
    {
        // OnFirstRun may have removed this handler already; removing an absent handler from an
        // event does nothing.
        if (_totalPlayedSessionCountProvider.IsAlive()) _totalPlayedSessionCountProvider!.FirstRunEvent -= OnFirstRun;
        if (_eventDistributionProvider.IsAlive())
        {
            _eventDistributionProvider!.EntryEvent -= OnEntryEventHandler;
            _eventDistributionProvider.ExitEvent -= OnExitEventHandler;
        }
        if (_sessionDataProvider.IsAlive()) _sessionDataProvider!.SessionDataUpdatedEvent -= OnSessionDataUpdated;
    }

    private void OnFirstRun()
    {
        // Handled once: the subscription goes before the record is built.
        if (_totalPlayedSessionCountProvider.IsAlive()) _totalPlayedSessionCountProvider!.FirstRunEvent -= OnFirstRun;
        var record = new AnalyticsEventData(AnalyticsEventNames.FirstRunKey, CohortBag(_commonAnalyticsParamHelper));
        Emit(static (l, r) => l.OnFirstRun(r), record);
    }

    private void OnSessionDataUpdated(AnalyticsParameters sessionData)
    {
        var bag = CommonBag(_commonAnalyticsParamHelper);
        // Applied after the common parameters, so the order matters if both ever hold the same
        // key.
        bag.Set(sessionData);
        Emit(static (l, r) => l.OnSessionDataUpdated(r), new AnalyticsEventData(AnalyticsEventNames.SessionKey, bag));
    }

    private void OnEntryEventHandler(EventDistributionInfo info)
        => Emit(static (l, r) => l.OnEntryEventHandler(r), DistributionRecord(AnalyticsEventNames.EEDKey, info));

    private void OnExitEventHandler(EventDistributionInfo info)
        => Emit(static (l, r) => l.OnExitEventHandler(r), DistributionRecord(AnalyticsEventNames.XEDKey, info));

    /// <summary>
    /// Shared by entry and exit reports, which differ only in the event name and the listener
    /// method called.
    /// </summary>
    private AnalyticsEventData DistributionRecord(string name, EventDistributionInfo info)
    {
        var bag = CommonBag(_commonAnalyticsParamHelper);
        // The index counts back from the latest entry: 0 goes under Last, 1 under PreLast and 2
        // under PrePreLast. The two Concat values ask for the last 2 and the last 3 placements
        // joined.
        bag.SetString("Last", info.GetByLastIndex(0));
        bag.SetString("PreLast", info.GetByLastIndex(1));
        bag.SetString("PrePreLast", info.GetByLastIndex(2));
        bag.SetString("Concat2", info.ConcatLastPlacements(2));
        bag.SetString("Concat3", info.ConcatLastPlacements(3));
        return new AnalyticsEventData(name, bag);
    }
}
