/*
 * Stands in for a real analytics listener in the tests by implementing all the listener interfaces
 * at once and turning each call into a RecordedCall. Calls that carry an event record go through
 * Add, which copies its name and bag, and user properties go through AddUser, which builds a bag
 * of one entry. Both append to one list, so the order across different operations is kept until
 * Clear empties it.
 */
using System.Globalization;
using KiruGames.Analytics;

namespace Game.Tests.Analytics;

/// <summary>A listener for tests: keeps every call with the record's name and a typed copy of its bag.</summary>
public sealed class RecordingAnalyticsListener : Behaviour, ILevelAnalyticsListener, IAdsAnalyticsListener, IIAPAnalyticsListener,
    ISessionAnalyticsListener, IUserAnalyticsListener, IGenericAnalyticsListener
{
    [NonSerialized] private readonly List<RecordedCall> _calls = new();

    /// <summary>
    /// This is the live list and not a snapshot: a test that keeps a reference sees later calls
    /// appear and sees it empty after Clear.
    /// </summary>
    public IReadOnlyList<RecordedCall> Calls => _calls;

    public void Clear() => _calls.Clear();

    /// <summary>
    /// The bag is turned into texts during the call, so later changes to the record do not reach
    /// what was stored. The invariant culture gives 2.99 the same text on every machine.
    /// </summary>
    private void Add(string operation, int? argument, AnalyticsEventData record)
    {
        var entries = new List<(string, string, string)>();
        foreach (var (key, value) in record.parameters.ToObjectDictionary())
            entries.Add((key, value.GetType().Name, Convert.ToString(value, CultureInfo.InvariantCulture)!));
        // The operation and the event name are kept apart because one name can come from two
        // operations, as Step_Compete does for a finished step and for the content-over answer.
        _calls.Add(new RecordedCall(operation, argument, record.name, entries));
    }

    /// <summary>
    /// A user property has no event record, so its key serves as both the call's name and its only
    /// parameter. Key Cohort with value 0 gives the single text "Cohort:Int32=0".
    /// </summary>
    private void AddUser(string operation, string key, object value)
        => _calls.Add(new RecordedCall(operation, null, key, [(key, value.GetType().Name, Convert.ToString(value, CultureInfo.InvariantCulture)!)]));

    /// <summary>
    /// The leading index is kept as the call's argument, and nameof makes the recorded operation
    /// follow the method's name. The tests compare it with literal texts, so a rename must be made
    /// there too.
    /// </summary>
    public void OnLevelStart(int levelIndex, AnalyticsEventData record) => Add(nameof(OnLevelStart), levelIndex, record);
    public void OnLevelFailed(int levelIndex, AnalyticsEventData record) => Add(nameof(OnLevelFailed), levelIndex, record);
    public void OnLevelComplete(int levelIndex, AnalyticsEventData record) => Add(nameof(OnLevelComplete), levelIndex, record);
    public void OnStepStart(int stepIndex, AnalyticsEventData record) => Add(nameof(OnStepStart), stepIndex, record);
    public void OnStepComplete(int stepIndex, AnalyticsEventData record) => Add(nameof(OnStepComplete), stepIndex, record);
    public void OnUserFeedbackReceive(int feedback, AnalyticsEventData record) => Add(nameof(OnUserFeedbackReceive), feedback, record);
    public void OnGetGameContentOverFeedbackReceive(int feedback, AnalyticsEventData record) => Add(nameof(OnGetGameContentOverFeedbackReceive), feedback, record);
    /// <summary>
    /// Calls without a leading integer record null, which a test can tell from a real index of 0.
    /// </summary>
    public void OnInterstitialShown(AnalyticsEventData record) => Add(nameof(OnInterstitialShown), null, record);
    public void OnInterstitialClosed(AnalyticsEventData record) => Add(nameof(OnInterstitialClosed), null, record);
    public void OnRvShown(AnalyticsEventData record) => Add(nameof(OnRvShown), null, record);
    public void OnRvCompleted(AnalyticsEventData record) => Add(nameof(OnRvCompleted), null, record);
    /// <summary>
    /// Only the event record is kept; the contents of the purchasing info are not recorded, so no
    /// test can check them through this listener.
    /// </summary>
    public void OnIapPurchaseProcessed(IAPPurchasingInfo iapPurchasingInfo, AnalyticsEventData record) => Add(nameof(OnIapPurchaseProcessed), null, record);
    public void OnFirstRun(AnalyticsEventData record) => Add(nameof(OnFirstRun), null, record);
    public void OnSessionDataUpdated(AnalyticsEventData record) => Add(nameof(OnSessionDataUpdated), null, record);
    public void OnEntryEventHandler(AnalyticsEventData record) => Add(nameof(OnEntryEventHandler), null, record);
    public void OnExitEventHandler(AnalyticsEventData record) => Add(nameof(OnExitEventHandler), null, record);
    public void OnCustomEvent(AnalyticsEventData record) => Add(nameof(OnCustomEvent), null, record);
    /// <summary>
    /// The value is boxed with its own type, which is how Int32, Single, Boolean and String appear
    /// in the recorded text.
    /// </summary>
    public void OnUserDataIntUpdated(string key, int value) => AddUser(nameof(OnUserDataIntUpdated), key, value);
    public void OnUserDataFloatUpdated(string key, float value) => AddUser(nameof(OnUserDataFloatUpdated), key, value);
    public void OnUserDataBoolUpdated(string key, bool value) => AddUser(nameof(OnUserDataBoolUpdated), key, value);
    public void OnUserDataStringUpdated(string key, string value) => AddUser(nameof(OnUserDataStringUpdated), key, value);
}
