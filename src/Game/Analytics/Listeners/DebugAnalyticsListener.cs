/*
 * Turns each analytics callback into log text. Most handlers pass their record to
 * PrintDebugEventData, which writes the name and parameters as one message. Level and step
 * handlers write a progress line as well: starts go through a routine that waits first, while ends
 * are written at once with a duration from the in-level time provider fetched in Start. User data,
 * progress lines and event dumps go through the virtual Log, so overriding it redirects them; the
 * two feedback handlers write the bare number straight to the engine's log.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace KiruGames.Analytics;

/// <summary>Writes every analytics event it receives to the log in a fixed text form.</summary>
public class DebugAnalyticsListener : Behaviour, ILevelAnalyticsListener, IAdsAnalyticsListener, IIAPAnalyticsListener,
    ISessionAnalyticsListener, IUserAnalyticsListener, IGenericAnalyticsListener
{
    /// <summary>
    /// One wait object serves each DelayedLine routine, including a level start and a step start
    /// that overlap.
    /// </summary>
    [NonSerialized] private readonly WaitForSeconds _oneSecondsDelay = new(1f);
    /// <summary>
    /// Null until Start has run, so the duration properties test IsAlive() before reading it.
    /// </summary>
    [NonSerialized] private InLevelTimeProvider? _inLevelTimeProvider;

    /// <summary>
    /// A derived listener that overrides Start must call this one, or the provider is never
    /// fetched.
    /// </summary>
    protected override void Start() => _inLevelTimeProvider = InLevelTimeProvider.Instance;

    /// <inheritdoc/>
    public virtual void OnUserDataIntUpdated(string key, int value) => UserData(key, value.ToString(CultureInfo.InvariantCulture));
    /// <inheritdoc/>
    public virtual void OnUserDataFloatUpdated(string key, float value) => UserData(key, value.ToString(CultureInfo.InvariantCulture));
    /// <inheritdoc/>
    public virtual void OnUserDataBoolUpdated(string key, bool value) => UserData(key, value ? "True" : "False");
    /// <inheritdoc/>
    public virtual void OnUserDataStringUpdated(string key, string value) => UserData(key, value);

    /// <inheritdoc/>
    public virtual void OnFirstRun(AnalyticsEventData record) => PrintDebugEventData(record);
    /// <inheritdoc/>
    public virtual void OnSessionDataUpdated(AnalyticsEventData record) => PrintDebugEventData(record);
    /// <inheritdoc/>
    public virtual void OnEntryEventHandler(AnalyticsEventData record) => PrintDebugEventData(record);
    /// <inheritdoc/>
    public virtual void OnExitEventHandler(AnalyticsEventData record) => PrintDebugEventData(record);

    /// <inheritdoc/>
    public virtual void OnInterstitialShown(AnalyticsEventData record) => PrintDebugEventData(record);
    /// <inheritdoc/>
    public virtual void OnInterstitialClosed(AnalyticsEventData record) => PrintDebugEventData(record);
    /// <inheritdoc/>
    public virtual void OnRvShown(AnalyticsEventData record) => PrintDebugEventData(record);
    /// <inheritdoc/>
    public virtual void OnRvCompleted(AnalyticsEventData record) => PrintDebugEventData(record);

    /// <inheritdoc/>
    public virtual void OnIapPurchaseProcessed(IAPPurchasingInfo iapPurchasingInfo, AnalyticsEventData record) => PrintDebugEventData(record);

    /// <inheritdoc/>
    public virtual void OnLevelStart(int levelIndex, AnalyticsEventData record)
    {
        // Queued first but logged last: for level 3, "Level_3_Start" appears about a second after
        // the dump written below.
        StartDelayedLine(GetLevelId(levelIndex) + "_Start");
        PrintDebugEventData(record);
    }

    /// <inheritdoc/>
    public virtual void OnLevelFailed(int levelIndex, AnalyticsEventData record)
    {
        // The duration is read at the moment of the call, with no delay as on a start.
        ProgressLine(GetLevelId(levelIndex), "_Fail", LevelDuration);
        PrintDebugEventData(record);
    }

    /// <inheritdoc/>
    public virtual void OnLevelComplete(int levelIndex, AnalyticsEventData record)
    {
        ProgressLine(GetLevelId(levelIndex), "_Complete", LevelDuration);
        PrintDebugEventData(record);
    }

    /// <inheritdoc/>
    public virtual void OnStepStart(int stepIndex, AnalyticsEventData record)
    {
        StartDelayedLine(GetStepId(stepIndex) + "_Start");
        PrintDebugEventData(record);
    }

    /// <inheritdoc/>
    public virtual void OnStepComplete(int stepIndex, AnalyticsEventData record)
    {
        ProgressLine(GetStepId(stepIndex), "_Complete", StepDuration);
        PrintDebugEventData(record);
    }

    /// <inheritdoc/>
    public virtual void OnUserFeedbackReceive(int feedback, AnalyticsEventData record)
        => Engine.Logging.Log.Info(feedback.ToString(CultureInfo.InvariantCulture), this);

    /// <inheritdoc/>
    public virtual void OnGetGameContentOverFeedbackReceive(int feedback, AnalyticsEventData record)
        => Engine.Logging.Log.Info(feedback.ToString(CultureInfo.InvariantCulture), this);

    /// <inheritdoc/>
    public virtual void OnCustomEvent(AnalyticsEventData record) => PrintDebugEventData(record);

    /// <summary>Writes one message to the engine's log; a derived listener may send it elsewhere.</summary>
    protected virtual void Log(string message) => Engine.Logging.Log.Info(message, this);

    private static string GetLevelId(int levelIndex) => "Level_" + levelIndex.ToString(CultureInfo.InvariantCulture);

    private static string GetStepId(int stepIndex) => "Step_" + stepIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A logged 0 can also mean that no live provider was there to ask.
    /// </summary>
    private int LevelDuration => _inLevelTimeProvider.IsAlive() ? _inLevelTimeProvider!.CurrentLevelDuration : 0;

    private int StepDuration => _inLevelTimeProvider.IsAlive() ? _inLevelTimeProvider!.CurrentStepDuration : 0;

    private void UserData(string key, string value) => Log("Analytics User Data: " + key + " : " + value);

    /// <summary>
    /// The result brings its own underscore: "Level_3", "_Fail" and 42 give "Level_3_Fail,
    /// Duration: 42".
    /// </summary>
    private void ProgressLine(string id, string result, int duration)
        => Log(string.Format(CultureInfo.InvariantCulture, "{0}{1},  Duration: {2}", id, result, duration));

    // A switched-off listener's routine would stop before its line anyway; starting one would throw inside the game's event.
    private void StartDelayedLine(string line)
    {
        if (IsActiveAndEnabled) StartRoutine(DelayedLine(line));
    }

    private IEnumerator DelayedLine(string line)
    {
        yield return _oneSecondsDelay;
        // The text was built before the wait, so it shows the index as it was when the event
        // arrived.
        Log(line);
    }

    private void PrintDebugEventData(AnalyticsEventData record)
    {
        var sb = new StringBuilder("Analytics Event: ").Append(record.name).Append('\n');
        // A default record has a null bag and name; it still logs the header line, with nothing
        // after the colon.
        if (record.parameters is not null)
        {
            // The call rebuilds and returns the bag's own live table, so the loop must end before
            // anything flattens the same bag again. Integers come first, then floats, booleans and
            // texts. A key held in two tables prints once, at its first place with its last value:
            // integer x = 1 and text x = "a" give "x: a".
            foreach (var (key, value) in record.parameters.ToObjectDictionary())
                sb.AppendFormat(CultureInfo.InvariantCulture, "{0}: {1}\n", key, value);
        }
        Log(sb.ToString());
    }
}
