namespace Engine.Gpu;

/// <summary>What a kernel declares: its name, thread-group size and the buffers it binds.</summary>
public sealed class GpuKernelInfo(string name, uint groupSizeX, uint groupSizeY, uint groupSizeZ, IReadOnlyList<GpuBufferSlot> buffers)
{
    public string Name { get; } = name;
    public uint GroupSizeX { get; } = groupSizeX;
    public uint GroupSizeY { get; } = groupSizeY;
    public uint GroupSizeZ { get; } = groupSizeZ;
    public IReadOnlyList<GpuBufferSlot> Buffers { get; } = buffers;

    /// <summary>Index of a buffer slot by name, or -1.</summary>
    public int IndexOfBuffer(string bufferName)
    {
        for (var i = 0; i < Buffers.Count; i++)
            if (Buffers[i].Name == bufferName) return i;
        return -1;
    }
}
