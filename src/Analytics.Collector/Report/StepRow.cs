namespace Analytics.Collector.Report;

/// <summary>One progression step of the funnel.</summary>
/// <param name="Step">The step as the events carry it ("CurrentStep", the step index plus one).</param>
/// <param name="Installs">Installs that reached the step.</param>
/// <param name="ShareOfFirst">Those installs as a share of the first step's, 0..1.</param>
/// <param name="MedianSecondsFromInstall">Median time from an install's first event to reaching the step.</param>
/// <param name="DropOff">Installs that reached this step but not the next one listed (0 for the last).</param>
public sealed record StepRow(int Step, long Installs, double ShareOfFirst, double MedianSecondsFromInstall, long DropOff);
