namespace Engine.Gpu;

/// <summary>A GPU backend: the CPU reference or a graphics API.</summary>
public interface IGpuDevice : IDisposable
{
    /// <summary>Short name for messages ("CPU reference", "OpenGL").</summary>
    string Name { get; }

    /// <summary>Makes storage for count × stride bytes (zeroed) plus a counter for append and counter buffers.</summary>
    IGpuBuffer CreateBuffer(int count, int stride, ComputeBufferType type);

    /// <summary>Finds and builds the compute shader of that name; throws <see cref="GpuException"/> when unknown.</summary>
    IGpuComputeProgram LoadComputeShader(string name);

    /// <summary>Copies the source's counter as one unsigned int into the destination at a byte offset.</summary>
    void CopyCount(IGpuBuffer source, IGpuBuffer destination, int destinationOffsetBytes);

    /// <summary>Time the GPU spent on dispatches since the last call, in milliseconds (0 when not measured).</summary>
    double TakeGpuMilliseconds();
}
