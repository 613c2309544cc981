namespace Analytics.Collector.Report;

/// <summary>Sessions whose length falls in one range.</summary>
/// <param name="Label">The range, such as "1-5 min".</param>
/// <param name="Sessions">Sessions in it.</param>
public sealed record SessionBucket(string Label, long Sessions);
