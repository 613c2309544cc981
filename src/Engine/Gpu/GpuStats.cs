namespace Engine;

/// <summary>Counts of GPU device work, for the overlay's timings and tests.</summary>
public static class GpuStats
{
    /// <summary>Kernel dispatches since start.</summary>
    public static long Dispatches { get; internal set; }

    /// <summary>Procedural draws recorded since start.</summary>
    public static long DrawsRecorded { get; internal set; }
}
