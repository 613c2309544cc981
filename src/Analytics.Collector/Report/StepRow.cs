namespace Analytics.Collector.Report;

/// <summary>One progression step of the funnel from install.</summary>
/// <param name="Step">The step as the events carry it ("CurrentStep", the step index plus one).</param>
/// <param name="Installs">Installs of the funnel (a first run among the picked events) that started the step.</param>
/// <param name="ShareOfInstalls">Those installs as a share of the funnel's installs, 0..1.</param>
/// <param name="ShareOfPrevious">Those installs as a share of the previous step's (of the installs for the first step), 0..1.</param>
/// <param name="MedianSecondsFromInstall">Median time from an install's first run to its first start of the step.</param>
/// <param name="DropOff">Installs that reached this step but not the next one listed (0 for the last).</param>
public sealed record StepRow(int Step, long Installs, double ShareOfInstalls, double ShareOfPrevious, double MedianSecondsFromInstall, long DropOff);
