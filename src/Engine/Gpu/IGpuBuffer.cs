namespace Engine.Gpu;

/// <summary>A backend's storage for one <see cref="ComputeBuffer"/>. Offsets and sizes are in bytes and already checked.</summary>
public interface IGpuBuffer
{
    /// <summary>Writes bytes at a byte offset.</summary>
    void Write(ReadOnlySpan<byte> data, int offsetBytes);

    /// <summary>Reads bytes from a byte offset (waits for the GPU work that writes them).</summary>
    void Read(Span<byte> destination, int offsetBytes);

    /// <summary>Sets the hidden append counter.</summary>
    void SetCounter(uint value);

    /// <summary>Reads the hidden append counter.</summary>
    uint GetCounter();

    /// <summary>Frees the storage.</summary>
    void Release();
}
