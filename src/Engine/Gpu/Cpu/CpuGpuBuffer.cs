/*
 * Keeps a buffer's contents in one byte array that uploads, readbacks and kernel views share, with
 * the counter held outside those bytes.
 */
namespace Engine.Gpu;

/// <summary>A CPU reference buffer: plain bytes plus the hidden counter.</summary>
internal sealed class CpuGpuBuffer(int count, int stride, ComputeBufferType type) : IGpuBuffer
{
    /// <summary>
    /// 10 elements of 16 bytes take 160 bytes, all zero at first.
    /// </summary>
    public readonly byte[] Bytes = new byte[count * stride];
    public readonly int Count = count;
    public readonly int Stride = stride;
    public readonly ComputeBufferType Type = type;
    public uint Counter;
    public bool Released;

    public void Write(ReadOnlySpan<byte> data, int offsetBytes) => data.CopyTo(Bytes.AsSpan(offsetBytes));

    /// <summary>
    /// The destination's length decides how many bytes are read.
    /// </summary>
    public void Read(Span<byte> destination, int offsetBytes) => Bytes.AsSpan(offsetBytes, destination.Length).CopyTo(destination);

    public void SetCounter(uint value) => Counter = value;

    public uint GetCounter() => Counter;

    public void Release() => Released = true;
}
