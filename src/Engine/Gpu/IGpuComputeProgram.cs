namespace Engine.Gpu;

/// <summary>A backend's compiled compute shader: its kernels and how to run one.</summary>
public interface IGpuComputeProgram
{
    /// <summary>The kernels in index order.</summary>
    IReadOnlyList<GpuKernelInfo> Kernels { get; }

    /// <summary>Runs a kernel; the arguments are already checked against the kernel's declaration.</summary>
    void Dispatch(GpuDispatch dispatch);

    /// <summary>Frees the program.</summary>
    void Release();
}
