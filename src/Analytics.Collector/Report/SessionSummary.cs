namespace Analytics.Collector.Report;

/// <summary>Session lengths: from a session's first picked event to its last, per install and session number.</summary>
/// <param name="Sessions">Sessions with at least one picked event.</param>
/// <param name="MedianSeconds">Median length.</param>
/// <param name="MeanSeconds">Mean length.</param>
/// <param name="Buckets">Sessions per length range, shortest first.</param>
public sealed record SessionSummary(long Sessions, double MedianSeconds, double MeanSeconds, IReadOnlyList<SessionBucket> Buckets)
{
    /// <summary>The ranges' lower ends in seconds; each range ends where the next begins.</summary>
    public static readonly IReadOnlyList<int> BucketStarts = [0, 60, 300, 900, 1800, 3600];

    /// <summary>The label of each range.</summary>
    public static readonly IReadOnlyList<string> BucketLabels = ["under 1 min", "1-5 min", "5-15 min", "15-30 min", "30-60 min", "1 h or more"];
}
