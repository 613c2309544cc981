using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Gpu;

/// <summary>
/// A kernel's typed access to one bound CPU buffer. Out-of-range access is an error naming the buffer;
/// appending past the capacity drops the element and leaves the counter at the capacity (the GLSL kernels do the same).
/// </summary>
public sealed class CpuBufferView
{
    private readonly string _shader;
    private readonly string _kernel;
    private CpuGpuBuffer? _buffer;

    internal CpuBufferView(string shader, string kernel, string slotName)
    {
        _shader = shader;
        _kernel = kernel;
        SlotName = slotName;
    }

    public string SlotName { get; }

    /// <summary>Elements by the buffer's stride.</summary>
    public int Count => Buffer.Count;

    /// <summary>Elements as <typeparamref name="T"/> (its size must be the stride, or 4 for word access).</summary>
    public int Length<T>() where T : unmanaged => Buffer.Bytes.Length / Unsafe.SizeOf<T>();

    public uint Counter
    {
        get => Buffer.Counter;
        set => Buffer.Counter = value;
    }

    internal void Bind(CpuGpuBuffer buffer) => _buffer = buffer;

    /// <summary>The whole buffer as elements of <typeparamref name="T"/>.</summary>
    public Span<T> AsSpan<T>() where T : unmanaged
    {
        var size = Unsafe.SizeOf<T>();
        if (size != Buffer.Stride && size != 4)
            throw new GpuException($"Compute shader '{_shader}' kernel '{_kernel}': buffer '{SlotName}' has a stride of {Buffer.Stride} bytes, read as {typeof(T).Name} of {size}.");
        return MemoryMarshal.Cast<byte, T>(Buffer.Bytes.AsSpan());
    }

    /// <summary>Reads element <paramref name="index"/>; out of range is an error.</summary>
    public T Read<T>(long index) where T : unmanaged
    {
        var span = AsSpan<T>();
        if ((ulong)index >= (ulong)span.Length) throw OutOfRange(index, span.Length);
        return span[(int)index];
    }

    /// <summary>Writes element <paramref name="index"/>; out of range is an error.</summary>
    public void Write<T>(long index, in T value) where T : unmanaged
    {
        var span = AsSpan<T>();
        if ((ulong)index >= (ulong)span.Length) throw OutOfRange(index, span.Length);
        span[(int)index] = value;
    }

    /// <summary>Appends at the counter and advances it; false (nothing written) when the buffer is full.</summary>
    public bool Append<T>(in T value) where T : unmanaged
    {
        var b = Buffer;
        if ((b.Type & (ComputeBufferType.Append | ComputeBufferType.Counter)) == 0)
            throw new GpuException($"Compute shader '{_shader}' kernel '{_kernel}': buffer '{SlotName}' is appended to but has no counter.");
        var span = AsSpan<T>();
        if (b.Counter >= (uint)span.Length) return false;
        span[(int)b.Counter] = value;
        b.Counter++;
        return true;
    }

    /// <summary>Appends all elements at the counter or none (when they do not all fit); true when appended.</summary>
    public bool AppendRange<T>(ReadOnlySpan<T> values) where T : unmanaged
    {
        var b = Buffer;
        if ((b.Type & (ComputeBufferType.Append | ComputeBufferType.Counter)) == 0)
            throw new GpuException($"Compute shader '{_shader}' kernel '{_kernel}': buffer '{SlotName}' is appended to but has no counter.");
        var span = AsSpan<T>();
        if ((long)b.Counter + values.Length > span.Length) return false;
        values.CopyTo(span[(int)b.Counter..]);
        b.Counter += (uint)values.Length;
        return true;
    }

    /// <summary>Adds to an unsigned word (an atomic add on a GPU) and returns the old value.</summary>
    public uint InterlockedAdd(int wordIndex, uint value)
    {
        var words = MemoryMarshal.Cast<byte, uint>(Buffer.Bytes.AsSpan());
        if ((uint)wordIndex >= (uint)words.Length) throw OutOfRange(wordIndex, words.Length);
        var old = words[wordIndex];
        words[wordIndex] = old + value;
        return old;
    }

    private CpuGpuBuffer Buffer => _buffer ?? throw new GpuException($"Compute shader '{_shader}' kernel '{_kernel}': buffer '{SlotName}' is not set.");

    private GpuException OutOfRange(long index, int length)
        => new($"Compute shader '{_shader}' kernel '{_kernel}': index {index} is outside buffer '{SlotName}' of {length} elements.");
}
