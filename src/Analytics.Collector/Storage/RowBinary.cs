using System.Buffers.Binary;
using Analytics.Collector.Ingest;

namespace Analytics.Collector.Storage;

/// <summary>Rows in ClickHouse's RowBinary format, in the order of <see cref="ClickHouseEventStore.Columns"/>: the server
/// reads them without parsing text, and they are written straight from a batch's values and UTF-8 texts.</summary>
internal static class RowBinary
{
    /// <summary>Appends one event as a row.</summary>
    public static void WriteRow(ByteBuffer rows, EventBatch batch, in EventRow e, long received)
    {
        WriteGuid(rows, e.InstallId);
        WriteGuid(rows, e.EventId);
        BinaryPrimitives.WriteUInt32LittleEndian(rows.GetSpan(4), (uint)e.Session);
        rows.Advance(4);
        BinaryPrimitives.WriteInt64LittleEndian(rows.GetSpan(8), e.TimeMs);
        rows.Advance(8);
        WriteString(rows, batch.Text[e.Version]);
        WriteString(rows, batch.Text[e.Name]);
        WriteString(rows, batch.Text[e.Operation]);
        WriteNullable(rows, e.HasStep, e.Step);
        WriteNullable(rows, e.HasLevel, e.Level);
        WriteString(rows, batch.Text[e.Parameters]);
        BinaryPrimitives.WriteInt64LittleEndian(rows.GetSpan(8), received);
        rows.Advance(8);
        WriteString(rows, batch.Text[e.Platform]);
        WriteString(rows, batch.Text[e.Os]);
        WriteString(rows, batch.Text[e.DeviceModel]);
        WriteString(rows, batch.Text[e.Locale]);
    }

    /// <summary>A String: its length as a variable-length integer, then its bytes.</summary>
    private static void WriteString(ByteBuffer rows, ReadOnlySpan<byte> text)
    {
        var length = (uint)text.Length;
        while (length >= 0x80)
        {
            rows.Append((byte)(length | 0x80));
            length >>= 7;
        }
        rows.Append((byte)length);
        rows.Append(text);
    }

    /// <summary>A GUID as the String column keeps it: 36 lower-case characters.</summary>
    private static void WriteGuid(ByteBuffer rows, Guid id)
    {
        rows.Append(36);
        id.TryFormat(rows.GetSpan(36), out _, "D");
        rows.Advance(36);
    }

    /// <summary>A Nullable(Int32): a null flag, then the value when there is one.</summary>
    private static void WriteNullable(ByteBuffer rows, bool has, int value)
    {
        rows.Append(has ? (byte)0 : (byte)1);
        if (!has) return;
        BinaryPrimitives.WriteInt32LittleEndian(rows.GetSpan(4), value);
        rows.Advance(4);
    }
}
