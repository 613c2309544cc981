using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Gpu;

/// <summary>
/// A GPU buffer of count elements of stride bytes. Append and counter buffers carry a hidden counter;
/// indirect-argument buffers hold unsigned ints a draw reads. Every access is checked and names the buffer.
/// </summary>
public class ComputeBuffer : IDisposable
{
    private IGpuBuffer? _storage;

    /// <summary>Makes a buffer on <see cref="GpuDevice.Current"/>.</summary>
    public ComputeBuffer(int count, int stride, ComputeBufferType type = ComputeBufferType.Structured, string? name = null)
        : this(GpuDevice.Current, count, stride, type, name)
    {
    }

    /// <summary>Makes a buffer on the given device.</summary>
    public ComputeBuffer(IGpuDevice device, int count, int stride, ComputeBufferType type = ComputeBufferType.Structured, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(device);
        Name = name ?? "buffer";
        if (count <= 0) throw new GpuException($"GPU buffer '{Name}': count must be positive, got {count}.");
        if (stride <= 0 || stride % 4 != 0) throw new GpuException($"GPU buffer '{Name}': stride must be a positive multiple of 4 bytes, got {stride}.");
        if ((long)count * stride > int.MaxValue) throw new GpuException($"GPU buffer '{Name}': {count} × {stride} bytes is too large.");
        Device = device;
        Count = count;
        Stride = stride;
        Type = type;
        _storage = device.CreateBuffer(count, stride, type);
    }

    public IGpuDevice Device { get; }
    public string Name { get; }
    public int Count { get; }
    public int Stride { get; }
    public ComputeBufferType Type { get; }
    public int SizeBytes => Count * Stride;

    /// <summary>True until released.</summary>
    public bool IsValid => _storage is not null;

    /// <summary>Whether kernels can append to it or add to its counter.</summary>
    public bool HasCounter => (Type & (ComputeBufferType.Append | ComputeBufferType.Counter)) != 0;

    /// <summary>The backend storage; throws when released.</summary>
    public IGpuBuffer Storage => _storage ?? throw new GpuException($"GPU buffer '{Name}' was released.");

    /// <summary>Writes elements from the start.</summary>
    public void SetData<T>(T[] data) where T : unmanaged => SetData<T>(data.AsSpan(), 0);

    /// <summary>Writes elements from the start.</summary>
    public void SetData<T>(List<T> data) where T : unmanaged => SetData<T>(CollectionsMarshal.AsSpan(data), 0);

    /// <summary>Writes elements starting at element index <paramref name="bufferStartIndex"/>.</summary>
    public void SetData<T>(ReadOnlySpan<T> data, int bufferStartIndex = 0) where T : unmanaged
    {
        var offset = CheckRange<T>(data.Length, bufferStartIndex, "write");
        Storage.Write(MemoryMarshal.AsBytes(data), offset);
    }

    /// <summary>Reads elements from the start into the array.</summary>
    public void GetData<T>(T[] destination) where T : unmanaged => GetData<T>(destination.AsSpan(), 0);

    /// <summary>Reads elements starting at element index <paramref name="bufferStartIndex"/>.</summary>
    public void GetData<T>(Span<T> destination, int bufferStartIndex = 0) where T : unmanaged
    {
        var offset = CheckRange<T>(destination.Length, bufferStartIndex, "read");
        Storage.Read(MemoryMarshal.AsBytes(destination), offset);
    }

    /// <summary>Sets the hidden counter (append and counter buffers).</summary>
    public void SetCounterValue(uint value)
    {
        RequireCounter("SetCounterValue");
        Storage.SetCounter(value);
    }

    /// <summary>Reads the hidden counter back (tests and tools; it waits for the GPU).</summary>
    public uint GetCounterValue()
    {
        RequireCounter("GetCounterValue");
        return Storage.GetCounter();
    }

    /// <summary>Copies the counter of <paramref name="source"/> as one unsigned int into <paramref name="destination"/> at a byte offset.</summary>
    public static void CopyCount(ComputeBuffer source, ComputeBuffer destination, int destinationOffsetBytes)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        source.RequireCounter("CopyCount");
        if (destinationOffsetBytes < 0 || destinationOffsetBytes % 4 != 0 || destinationOffsetBytes + 4 > destination.SizeBytes)
            throw new GpuException($"CopyCount into GPU buffer '{destination.Name}': offset {destinationOffsetBytes} must be a multiple of 4 with 4 bytes room in its {destination.SizeBytes} bytes.");
        if (source.Device != destination.Device)
            throw new GpuException($"CopyCount: GPU buffers '{source.Name}' and '{destination.Name}' belong to different devices.");
        source.Device.CopyCount(source.Storage, destination.Storage, destinationOffsetBytes);
    }

    /// <summary>Frees the storage; later use is an error naming the buffer.</summary>
    public void Release()
    {
        _storage?.Release();
        _storage = null;
    }

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    public override string ToString() => $"{Name} ({Count} × {Stride} bytes, {Type})";

    private int CheckRange<T>(int elements, int startIndex, string what) where T : unmanaged
    {
        var size = Unsafe.SizeOf<T>();
        if (size != Stride && !(size == 4 && (Type & ComputeBufferType.IndirectArguments) != 0))
            throw new GpuException($"GPU buffer '{Name}': {what} with elements of {size} bytes ({typeof(T).Name}) but its stride is {Stride} bytes.");
        var startBytes = (long)startIndex * size;
        var lengthBytes = (long)elements * size;
        if (startIndex < 0 || startBytes + lengthBytes > SizeBytes)
            throw new GpuException($"GPU buffer '{Name}' is too small: {what} of {elements} elements at index {startIndex} needs {startBytes + lengthBytes} bytes, it has {SizeBytes}.");
        return (int)startBytes;
    }

    private void RequireCounter(string operation)
    {
        if (!HasCounter) throw new GpuException($"{operation}: GPU buffer '{Name}' has no counter (type {Type}); make it Append or Counter.");
    }
}
