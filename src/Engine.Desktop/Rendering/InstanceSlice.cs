namespace Engine.Desktop;

/// <summary>Where a reservation of the instance ring lives: the buffer and the byte offset of its first instance.</summary>
public readonly record struct InstanceSlice(uint Buffer, int ByteOffset)
{
    /// <summary>The byte offset of instance <paramref name="index"/> of the reservation.</summary>
    public nint OffsetOf(int index) => ByteOffset + (nint)index * InstanceData.Size;
}
