namespace Engine.Gpu;

/// <summary>
/// A kernel of the CPU reference: its name, thread-group size, the buffers it binds and a body that runs the
/// whole dispatch (it loops over <see cref="CpuKernelContext.ThreadsX"/> and skips out-of-range threads itself, as a GPU kernel does).
/// </summary>
public sealed class CpuKernel(string name, uint groupSizeX, uint groupSizeY, uint groupSizeZ, GpuBufferSlot[] buffers, Action<CpuKernelContext> body)
{
    public CpuKernel(string name, uint groupSizeX, GpuBufferSlot[] buffers, Action<CpuKernelContext> body)
        : this(name, groupSizeX, 1, 1, buffers, body)
    {
    }

    public GpuKernelInfo Info { get; } = new(name, groupSizeX, groupSizeY, groupSizeZ, buffers);
    public Action<CpuKernelContext> Body { get; } = body;
}
