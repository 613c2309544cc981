namespace KiruGames;

/// <summary>Totals of one profiled tag.</summary>
public sealed class ProfilePoint
{
    /// <summary>When the tag was last started.</summary>
    public DateTime lastRecorded;
    /// <summary>Time summed over the ended calls.</summary>
    public TimeSpan totalTime;
    /// <summary>Number of ended calls.</summary>
    public int totalCalls;
}
