namespace Engine.Gpu;

/// <summary>Counts of GPU device work of the run on this thread, for the overlay's timings and tests.</summary>
public static class GpuStats
{
    // Per run: the overlay shows its own run's work, whatever other runs in the process do.
    private static readonly RunLocal<Counts> s_counts = new(static () => new Counts());

    /// <summary>Kernel dispatches since the run started.</summary>
    public static long Dispatches
    {
        get => s_counts.Value.Dispatches;
        internal set => s_counts.Value.Dispatches = value;
    }

    /// <summary>Procedural draws recorded since the run started.</summary>
    public static long DrawsRecorded
    {
        get => s_counts.Value.DrawsRecorded;
        internal set => s_counts.Value.DrawsRecorded = value;
    }

    private sealed class Counts
    {
        public long Dispatches;
        public long DrawsRecorded;
    }
}
