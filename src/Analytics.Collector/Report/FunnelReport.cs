namespace Analytics.Collector.Report;

/// <summary>What the analyst asks of the events a filter picks: the funnel from install, levels, days, retention, sessions, ads and revenue.</summary>
/// <param name="Filter">The filter the report was made with.</param>
/// <param name="Installs">Installs with at least one picked event.</param>
/// <param name="Events">Picked events.</param>
/// <param name="FirstRuns">Installs with a first run among the picked events: the funnel's start.</param>
/// <param name="Steps">The steps those installs reached, in step order.</param>
/// <param name="Levels">The levels started, completed or failed, in level order.</param>
/// <param name="Days">New installs, active players and events per UTC day.</param>
/// <param name="Retention">Installs per install day and how many came back 1, 7 and 30 days later.</param>
/// <param name="Sessions">Session lengths from the times of each session's own events.</param>
/// <param name="Ads">Ads shown and completed.</param>
/// <param name="Revenue">Purchases and ad revenue per currency.</param>
public sealed record FunnelReport(
    ReportFilter Filter, long Installs, long Events, long FirstRuns, IReadOnlyList<StepRow> Steps, IReadOnlyList<LevelRow> Levels,
    IReadOnlyList<DayRow> Days, IReadOnlyList<RetentionRow> Retention, SessionSummary Sessions, AdCounts Ads, IReadOnlyList<RevenueRow> Revenue);
