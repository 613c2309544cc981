/*
 * Creates buffers and shader programs in process memory and sums the time their kernels take.
 * Loading finds the source by name in the library and wraps it in a new program, which reports
 * each dispatch's time through AddMilliseconds.
 */
namespace Engine.Gpu;

/// <summary>The CPU reference GPU device: buffers in memory and kernels written in C#, run on the calling thread.</summary>
public sealed class CpuGpuDevice(CpuShaderLibrary? library = null) : IGpuDevice
{
    private double _milliseconds;

    public CpuShaderLibrary Library { get; } = library ?? CpuShaderLibrary.Shared;

    public string Name => "CPU reference";

    /// <inheritdoc />
    public IGpuBuffer CreateBuffer(int count, int stride, ComputeBufferType type) => new CpuGpuBuffer(count, stride, type);

    /// <inheritdoc />
    public IGpuComputeProgram LoadComputeShader(string name)
    {
        if (!Library.TryGet(name, out var source))
            throw new GpuException($"No compute shader '{name}' is registered with the CPU reference (known: {string.Join(", ", Library.Names)}).");
        return new CpuComputeProgram(this, source);
    }

    /// <inheritdoc />
    public void CopyCount(IGpuBuffer source, IGpuBuffer destination, int destinationOffsetBytes)
    {
        // A counter of 7 copied to offset 4 fills bytes 4 to 7, the instance count of indirect
        // draw arguments.
        var count = ((CpuGpuBuffer)source).Counter;
        BitConverter.TryWriteBytes(((CpuGpuBuffer)destination).Bytes.AsSpan(destinationOffsetBytes, 4), count);
    }

    /// <inheritdoc />
    public double TakeGpuMilliseconds()
    {
        // Taking resets the sum: after dispatches of 2 and 3 ms, this returns 5, then 0.
        var ms = _milliseconds;
        _milliseconds = 0;
        return ms;
    }

    internal void AddMilliseconds(double ms) => _milliseconds += ms;

    public void Dispose()
    {
    }
}
