using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Engine.Replay;

/// <summary>
/// Reads the fields of one block of a recording, each checked against its bounds before it is used:
/// a field that runs past the block or holds a value the recorder never writes throws
/// <see cref="RecordingFieldException"/> naming it. Strings are only made when asked for.
/// </summary>
internal ref struct RecordingReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> _data = data;
    private int _position;

    public readonly int Remaining => _data.Length - _position;

    /// <summary>Bytes read so far.</summary>
    public readonly int Position => _position;

    private ReadOnlySpan<byte> Take(int count, string field)
    {
        if (count < 0 || count > Remaining) throw new RecordingFieldException($"{field} runs past the end of its block", pastEnd: true);
        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }

    public byte Byte(string field) => Take(1, field)[0];

    public bool Bool(string field)
    {
        var b = Byte(field);
        return b switch
        {
            0 => false,
            1 => true,
            _ => throw new RecordingFieldException($"{field} is {b}, not a yes or no"),
        };
    }

    public int Int(string field, int min = int.MinValue, int max = int.MaxValue)
    {
        var value = BinaryPrimitives.ReadInt32LittleEndian(Take(4, field));
        return value >= min && value <= max ? value : throw new RecordingFieldException($"{field} is {value}, outside {min} to {max}");
    }

    public ushort UShort(string field) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, field));

    public uint UInt(string field) => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, field));

    public long Long(string field, long min, long max)
    {
        var value = BinaryPrimitives.ReadInt64LittleEndian(Take(8, field));
        return value >= min && value <= max ? value : throw new RecordingFieldException($"{field} is {value}, outside {min} to {max}");
    }

    public ulong ULong(string field) => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, field));

    /// <summary>A float of any value (only compared, never used).</summary>
    public float AnyFloat(string field) => BinaryPrimitives.ReadSingleLittleEndian(Take(4, field));

    public float Float(string field, float min, float max)
    {
        var value = BinaryPrimitives.ReadSingleLittleEndian(Take(4, field));
        return float.IsFinite(value) && value >= min && value <= max
            ? value
            : throw new RecordingFieldException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{field} is {value}, outside {min} to {max}"));
    }

    public double Double(string field, double min, double max)
    {
        var value = BinaryPrimitives.ReadDoubleLittleEndian(Take(8, field));
        return double.IsFinite(value) && value >= min && value <= max
            ? value
            : throw new RecordingFieldException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{field} is {value}, outside {min} to {max}"));
    }

    /// <summary>A string as BinaryWriter writes it (a 7-bit length, then UTF-8); made only when <paramref name="keep"/>.</summary>
    public string? String(string field, int maxBytes, bool keep)
    {
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new RecordingFieldException($"the length of {field} is not a length");
            var b = Byte(field);
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length < 0 || length > maxBytes) throw new RecordingFieldException($"{field} is {length} bytes long, more than {maxBytes}");
        var bytes = Take(length, field);
        if (!Utf8.IsValid(bytes)) throw new RecordingFieldException($"{field} is not UTF-8 text");
        return keep ? Encoding.UTF8.GetString(bytes) : null;
    }

    public ReadOnlySpan<byte> Bytes(int count, string field) => Take(count, field);

    /// <summary>Nothing may follow the last field of a block.</summary>
    public readonly void End(string what)
    {
        if (Remaining != 0) throw new RecordingFieldException($"{Remaining} bytes follow the end of {what}");
    }
}
