/*
 * Maps usage flags to the buffer type that the `ComputeBuffer` base constructor takes, and keeps
 * the flags as passed in `Target`; the constructors differ only in whether the caller supplies the
 * device.
 */
namespace Engine.Gpu;

/// <summary>A GPU buffer named by its use, as graphics code names them; the same storage and checks as <see cref="ComputeBuffer"/>.</summary>
public sealed class GraphicsBuffer : ComputeBuffer
{
    public GraphicsBuffer(GraphicsBufferTarget target, int count, int stride, string? name = null)
        : base(count, stride, TypeOf(target), name)
    {
        Target = target;
    }

    public GraphicsBuffer(IGpuDevice device, GraphicsBufferTarget target, int count, int stride, string? name = null)
        : base(device, count, stride, TypeOf(target), name)
    {
        Target = target;
    }

    public GraphicsBufferTarget Target { get; }

    private static ComputeBufferType TypeOf(GraphicsBufferTarget target)
    {
        // Structured is the starting type and its flag is not tested, so Append (32) and
        // Structured | Append (48) give the same result.
        var type = ComputeBufferType.Structured;
        if ((target & GraphicsBufferTarget.Append) != 0) type |= ComputeBufferType.Append;
        if ((target & GraphicsBufferTarget.Counter) != 0) type |= ComputeBufferType.Counter;
        if ((target & GraphicsBufferTarget.IndirectArguments) != 0) type |= ComputeBufferType.IndirectArguments;
        return type;
    }
}
