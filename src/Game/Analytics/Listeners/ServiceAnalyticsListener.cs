/*
 * Maps level, step and feedback callbacks to a status and a text id, and sends the pair through
 * Send to the current client. The records and their bags are not forwarded. Start initializes the
 * client; without one, sends do nothing. Derived listeners can override the callbacks, but Send
 * and the id builders are private.
 */
using System.Globalization;

namespace KiruGames.Analytics;

/// <summary>Forwards level, step and popup-answer events to the remote analytics service as progression events.</summary>
public class ServiceAnalyticsListener : Behaviour, ILevelAnalyticsListener
{
    protected override void Start() => AnalyticsServiceClient.Current?.Initialize();

    /// <inheritdoc/>
    public virtual void OnLevelStart(int levelIndex, AnalyticsEventData record) => Send(ProgressionStatus.Start, GetLevelId(levelIndex));
    /// <inheritdoc/>
    public virtual void OnLevelFailed(int levelIndex, AnalyticsEventData record) => Send(ProgressionStatus.Fail, GetLevelId(levelIndex));
    /// <inheritdoc/>
    public virtual void OnLevelComplete(int levelIndex, AnalyticsEventData record) => Send(ProgressionStatus.Complete, GetLevelId(levelIndex));
    /// <inheritdoc/>
    public virtual void OnStepStart(int stepIndex, AnalyticsEventData record) => Send(ProgressionStatus.Start, GetStepId(stepIndex));
    /// <inheritdoc/>
    public virtual void OnStepComplete(int stepIndex, AnalyticsEventData record) => Send(ProgressionStatus.Complete, GetStepId(stepIndex));

    /// <inheritdoc/>
    public virtual void OnUserFeedbackReceive(int feedback, AnalyticsEventData record)
    {
        // An answer has no start or failure, so it is sent as Complete, with the value in the id:
        // 2 becomes "Feedback_2".
        var id = GetUserFeedbackID(feedback);
        Send(ProgressionStatus.Complete, id);
        // Logged even when there is no client to receive the event.
        Log.Info(id, this);
    }

    /// <inheritdoc/>
    public virtual void OnGetGameContentOverFeedbackReceive(int feedback, AnalyticsEventData record)
    {
        // The separate prefix keeps this popup's answer 2 apart from "Feedback_2".
        var id = GetGameContentOverFeedbackID(feedback);
        Send(ProgressionStatus.Complete, id);
        Log.Info(id, this);
    }

    private static void Send(ProgressionStatus status, string id) => AnalyticsServiceClient.Current?.ProgressionEvent(status, id);

    private static string GetLevelId(int levelIndex) => "Level_" + levelIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The id holds no level number, so step 4 is "Step_4" in whichever level it occurs.
    /// </summary>
    private static string GetStepId(int stepIndex) => "Step_" + stepIndex.ToString(CultureInfo.InvariantCulture);

    private static string GetUserFeedbackID(int feedback) => "Feedback_" + feedback.ToString(CultureInfo.InvariantCulture);

    private static string GetGameContentOverFeedbackID(int feedback) => "GameContentOverFeedback_" + feedback.ToString(CultureInfo.InvariantCulture);
}
