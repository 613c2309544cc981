namespace KiruGames.Analytics;

/// <summary>The remote analytics service as the listeners use it.</summary>
public interface IAnalyticsServiceClient
{
    /// <summary>Gets the client ready; called once, on the first frame of the service listener.</summary>
    void Initialize();

    /// <summary>Records a progression event with its status and id.</summary>
    void ProgressionEvent(ProgressionStatus status, string progressionId);

    /// <summary>Records any analytics event with the listener operation that carried it and its bag.</summary>
    void RecordEvent(string name, string operation, AnalyticsParameters parameters);

    /// <summary>A new session begins (not a continuation after a short pause).</summary>
    void BeginSession();
}
