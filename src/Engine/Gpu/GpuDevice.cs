namespace Engine.Gpu;

/// <summary>
/// The device new buffers and shaders use: the run's own. The desktop host installs its GPU
/// backend; otherwise the CPU reference runs.
/// </summary>
public static class GpuDevice
{
    // Outside any run (tools, a test before its engine starts) one device serves.
    private static IGpuDevice? s_outsideRuns;

    /// <summary>The device in use; a CPU reference device is made on first use when none was set.</summary>
    public static IGpuDevice Current
    {
        get
        {
            if (EngineRuntime.CurrentOrNull is { } run) return run.Gpu ??= new CpuGpuDevice();
            return s_outsideRuns ??= new CpuGpuDevice();
        }
        set
        {
            if (EngineRuntime.CurrentOrNull is { } run) run.Gpu = value;
            else s_outsideRuns = value;
        }
    }

    /// <summary>Whether a device has been chosen or made.</summary>
    public static bool HasCurrent => EngineRuntime.CurrentOrNull is { } run ? run.Gpu is not null : s_outsideRuns is not null;
}
