namespace Engine;

/// <summary>The device new buffers and shaders use. The desktop host installs its GPU backend; otherwise the CPU reference runs.</summary>
public static class GpuDevice
{
    private static IGpuDevice? s_current;

    /// <summary>The device in use; a CPU reference device is made on first use when none was set.</summary>
    public static IGpuDevice Current
    {
        get => s_current ??= new CpuGpuDevice();
        set => s_current = value;
    }

    /// <summary>Whether a device has been chosen or made.</summary>
    public static bool HasCurrent => s_current is not null;
}
