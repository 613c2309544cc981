namespace Analytics.Collector.Report;

/// <summary>One UTC day of the picked events.</summary>
/// <param name="Day">The day.</param>
/// <param name="NewInstalls">Installs with a first run that day.</param>
/// <param name="ActivePlayers">Installs with any event that day.</param>
/// <param name="Events">Events that day.</param>
public sealed record DayRow(DateOnly Day, long NewInstalls, long ActivePlayers, long Events);
