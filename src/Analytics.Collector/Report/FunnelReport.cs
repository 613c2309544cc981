namespace Analytics.Collector.Report;

/// <summary>The progression funnel and the level table of the events a filter selects.</summary>
/// <param name="Filter">The filter the report was made with.</param>
/// <param name="Installs">Installs with at least one selected event.</param>
/// <param name="Events">Selected events.</param>
/// <param name="Steps">The steps reached, in step order.</param>
/// <param name="Levels">The levels started, completed or failed, in level order.</param>
public sealed record FunnelReport(ReportFilter Filter, long Installs, long Events, IReadOnlyList<StepRow> Steps, IReadOnlyList<LevelRow> Levels);
