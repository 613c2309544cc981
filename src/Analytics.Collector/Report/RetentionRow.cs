namespace Analytics.Collector.Report;

/// <summary>The installs of one install day and how many of them played again 1, 7 and 30 days later.</summary>
/// <param name="Day">The UTC day of the installs' first run.</param>
/// <param name="Installs">Installs whose first run was that day.</param>
/// <param name="Day1">Of them, installs with an event on the next day; none while that day has not come yet.</param>
/// <param name="Day7">The same seven days later.</param>
/// <param name="Day30">The same thirty days later.</param>
public sealed record RetentionRow(DateOnly Day, long Installs, long? Day1, long? Day7, long? Day30);
