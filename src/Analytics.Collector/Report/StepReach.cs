namespace Analytics.Collector.Report;

/// <summary>How many installs reached a step and their median time from install, in milliseconds.</summary>
/// <param name="Step">The step.</param>
/// <param name="Installs">Installs that reached it.</param>
/// <param name="MedianMs">Median milliseconds from an install's first event to its first start of the step.</param>
public readonly record struct StepReach(int Step, long Installs, double MedianMs);
