/*
 * Keeps the GPU storage behind a compute buffer: one data buffer object and, for append or counter
 * types, a second one holding a single uint count. The constructor allocates and zeroes both.
 * Later transfers go through the copy-read and copy-write binding points, so they leave shader
 * storage bindings as they were. Offsets and lengths are in bytes and reach GL without a range
 * check here. The calls need the GL context to be current.
 */
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>An OpenGL buffer for a <see cref="ComputeBuffer"/>, with a separate 4-byte buffer for the append counter.</summary>
internal sealed unsafe class GlGpuBuffer : IGpuBuffer
{
    private readonly GL _gl;

    public GlGpuBuffer(GL gl, int count, int stride, ComputeBufferType type)
    {
        _gl = gl;
        SizeBytes = count * stride;
        Handle = Create(SizeBytes);
        if ((type & (ComputeBufferType.Append | ComputeBufferType.Counter)) != 0) CounterHandle = Create(4);
    }

    public uint Handle { get; private set; }

    /// <summary>The counter buffer, 0 when the buffer has none.</summary>
    public uint CounterHandle { get; private set; }

    public int SizeBytes { get; }

    public void Write(ReadOnlySpan<byte> data, int offsetBytes)
    {
        _gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, Handle);
        fixed (byte* p = data) _gl.BufferSubData(BufferTargetARB.CopyWriteBuffer, offsetBytes, (nuint)data.Length, p);
    }

    public void Read(Span<byte> destination, int offsetBytes)
    {
        // Makes earlier shader writes visible to the read-back below; without it the copy could
        // return bytes from before the last dispatch.
        _gl.MemoryBarrier(MemoryBarrierMask.BufferUpdateBarrierBit);
        _gl.BindBuffer(BufferTargetARB.CopyReadBuffer, Handle);
        fixed (byte* p = destination) _gl.GetBufferSubData(BufferTargetARB.CopyReadBuffer, offsetBytes, (nuint)destination.Length, p);
    }

    public void SetCounter(uint value)
    {
        _gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, CounterHandle);
        _gl.BufferSubData(BufferTargetARB.CopyWriteBuffer, 0, 4, &value);
    }

    public uint GetCounter()
    {
        uint value = 0;
        _gl.MemoryBarrier(MemoryBarrierMask.BufferUpdateBarrierBit);
        _gl.BindBuffer(BufferTargetARB.CopyReadBuffer, CounterHandle);
        _gl.GetBufferSubData(BufferTargetARB.CopyReadBuffer, 0, 4, &value);
        return value;
    }

    public void Release()
    {
        // The handles become 0 after deletion, so a second call deletes nothing.
        if (Handle != 0) _gl.DeleteBuffer(Handle);
        if (CounterHandle != 0) _gl.DeleteBuffer(CounterHandle);
        Handle = 0;
        CounterHandle = 0;
    }

    private uint Create(int size)
    {
        var handle = _gl.GenBuffer();
        _gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, handle);
        // A null pointer reserves the bytes but leaves their contents undefined, so the clear
        // below must follow.
        _gl.BufferData(BufferTargetARB.CopyWriteBuffer, (nuint)size, null, BufferUsageARB.DynamicDraw);
        // Zeroed like the CPU reference, so nothing reads undefined memory.
        var zero = 0u;
        _gl.ClearBufferData(GLEnum.CopyWriteBuffer, GLEnum.R32ui, GLEnum.RedInteger, GLEnum.UnsignedInt, &zero);
        return handle;
    }
}
