namespace Engine.Gpu;

/// <summary>One checked kernel run handed to a backend: buffers per slot, the shader's values, group counts.</summary>
public sealed class GpuDispatch
{
    internal GpuDispatch(string shaderName, GpuKernelInfo kernel, int kernelIndex)
    {
        ShaderName = shaderName;
        Kernel = kernel;
        KernelIndex = kernelIndex;
        Buffers = new IGpuBuffer[kernel.Buffers.Count];
        BufferCounts = new int[kernel.Buffers.Count];
    }

    public string ShaderName { get; }
    public GpuKernelInfo Kernel { get; }
    public int KernelIndex { get; }

    /// <summary>The bound buffer of each slot of <see cref="Kernel"/>.</summary>
    public IGpuBuffer[] Buffers { get; }

    /// <summary>The element count of each bound buffer.</summary>
    public int[] BufferCounts { get; }

    /// <summary>The shader's own values; <see cref="ShaderGlobals"/> fills what it lacks.</summary>
    public ShaderValueSet Values { get; internal set; } = null!;

    public int GroupsX { get; internal set; }
    public int GroupsY { get; internal set; }
    public int GroupsZ { get; internal set; }

    /// <summary>Looks a value up in the shader's values, then in the globals.</summary>
    public bool TryGetValue(string name, out ShaderValue value)
        => Values.TryGet(name, out value) || ShaderGlobals.Values.TryGet(name, out value);
}
