namespace Analytics.Collector.Report;

/// <summary>Ads shown and completed among the picked events.</summary>
/// <param name="InterstitialsShown">"FSShown" events.</param>
/// <param name="InterstitialsClosed">"FSClosed" events.</param>
/// <param name="RewardedShown">"RVShown" events.</param>
/// <param name="RewardedCompleted">"RVCompleted" events (closed with the reward).</param>
public sealed record AdCounts(long InterstitialsShown, long InterstitialsClosed, long RewardedShown, long RewardedCompleted);
