namespace KiruGames;

/// <summary>Totals of one profiled tag.</summary>
public sealed class ProfilePoint
{
    public DateTime lastRecorded;
    public TimeSpan totalTime;
    public int totalCalls;
}
