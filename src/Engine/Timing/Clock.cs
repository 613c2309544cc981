namespace Engine.Timing;

/// <summary>The engine's source of "now"; each run has its own (replays and tests put theirs in).</summary>
public static class Clock
{
    // Outside any run (tools, a test before its engine starts) the system clock answers.
    private static IClock s_outsideRuns = SystemClock.Instance;

    /// <summary>The clock of the run on this thread; outside a run, the process's.</summary>
    public static IClock Current
    {
        get => EngineRuntime.CurrentOrNull is { } run ? run.Clock : s_outsideRuns;
        set
        {
            if (EngineRuntime.CurrentOrNull is { } run) run.Clock = value ?? SystemClock.Instance;
            else s_outsideRuns = value ?? SystemClock.Instance;
        }
    }

    public static DateTime UtcNow => Current.UtcNow;
}
