namespace KiruGames.Analytics;

/// <summary>The status of a progression event sent to the remote analytics service.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
