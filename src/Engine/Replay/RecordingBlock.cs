using System.Buffers.Binary;

namespace Engine.Replay;

/// <summary>
/// How the header and each frame are framed in a recording: the payload's length, a CRC-32 of that
/// length, the payload, then a CRC-32 of the payload. A length whose own check fails is damage; a good
/// length that runs past the end of the file is a frame the recorder did not finish (a killed process).
/// Format version 1 had a bare length and no checks.
/// </summary>
internal static class RecordingBlock
{
    public const int PrefixSize = 8;
    public const int SuffixSize = 4;
    public const int MaxPayload = 64 * 1024 * 1024;

    public enum Status { End, Whole, Partial, Damaged }

    /// <summary>
    /// Completes a block written into <paramref name="block"/> after <see cref="PrefixSize"/> reserved
    /// bytes: appends the payload's check and fills in the length and its check.
    /// </summary>
    public static void Seal(MemoryStream block)
    {
        var payloadLength = (int)block.Length - PrefixSize;
        var crc = Crc32.Of(block.GetBuffer().AsSpan(PrefixSize, payloadLength));
        Span<byte> suffix = stackalloc byte[SuffixSize];
        BinaryPrimitives.WriteUInt32LittleEndian(suffix, crc);
        block.Write(suffix);
        var buffer = block.GetBuffer().AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(buffer, payloadLength);
        BinaryPrimitives.WriteUInt32LittleEndian(buffer[4..], Crc32.Of(buffer[..4]));
    }

    /// <summary>Finds the block at <paramref name="position"/>: its payload, or why there is none.</summary>
    public static Status Next(ReadOnlySpan<byte> file, int position, bool checksummed, out int payloadStart, out int payloadLength, out int next, out string damage)
    {
        payloadStart = payloadLength = 0;
        next = position;
        damage = "";
        var left = file.Length - position;
        if (left == 0) return Status.End;
        var prefix = checksummed ? PrefixSize : 4;
        if (left < prefix) return Status.Partial;
        var length = BinaryPrimitives.ReadInt32LittleEndian(file[position..]);
        if (checksummed && BinaryPrimitives.ReadUInt32LittleEndian(file[(position + 4)..]) != Crc32.Of(file.Slice(position, 4)))
        {
            damage = "its length does not match its check";
            return Status.Damaged;
        }
        if (length <= 0 || length > MaxPayload)
        {
            damage = $"a block of {length} bytes";
            return Status.Damaged;
        }
        var suffix = checksummed ? SuffixSize : 0;
        if ((long)left < (long)prefix + length + suffix) return Status.Partial;
        payloadStart = position + prefix;
        payloadLength = length;
        next = payloadStart + length + suffix;
        if (checksummed && BinaryPrimitives.ReadUInt32LittleEndian(file[(payloadStart + length)..]) != Crc32.Of(file.Slice(payloadStart, length)))
        {
            damage = "its bytes do not match their checksum";
            return Status.Damaged;
        }
        return Status.Whole;
    }
}
