namespace Engine.Gpu;

/// <summary>A compute shader of the CPU reference: a name and its kernels written in C#.</summary>
public sealed class CpuComputeShaderSource(string name, params CpuKernel[] kernels)
{
    public string Name { get; } = name;
    public IReadOnlyList<CpuKernel> Kernels { get; } = kernels;
}
