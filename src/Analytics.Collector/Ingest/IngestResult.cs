using System.Text.Json;

namespace Analytics.Collector.Ingest;

/// <summary>What became of one request's batch: its stored events (new or already there) and its refused ones; written
/// as the 200 answer the client settles its outbox by. Gives its batch back to the pool when disposed.</summary>
public sealed class IngestResult : IDisposable
{
    private readonly EventBatch _batch;
    private readonly bool[] _isNew;
    private readonly List<RejectedEvent> _rejected;

    internal IngestResult(EventBatch batch, bool[] isNew, List<RejectedEvent> rejected)
    {
        _batch = batch;
        _isNew = isNew;
        _rejected = rejected;
        foreach (var n in isNew.AsSpan(0, batch.Count)) if (n) Accepted++;
    }

    /// <summary>Events newly stored.</summary>
    public int Accepted { get; }

    /// <summary>Events that were already stored (a resent batch, or twice in this one).</summary>
    public int Duplicates => _batch.Count - Accepted;

    /// <summary>Events refused for good, with reasons.</summary>
    public IReadOnlyList<RejectedEvent> Rejected => _rejected;

    /// <summary>Writes the answer: the counts, the refusals, and every event's fate in batch order.</summary>
    public void WriteTo(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteNumber("accepted"u8, Accepted);
        json.WriteNumber("duplicates"u8, Duplicates);
        json.WriteStartArray("rejected"u8);
        foreach (var r in _rejected)
        {
            json.WriteStartObject();
            json.WriteNumber("index"u8, r.Index);
            json.WriteString("eventId"u8, r.EventId);
            json.WriteString("reason"u8, r.Reason);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("verdicts"u8);
        Span<byte> id = stackalloc byte[36];
        var rows = _batch.Rows;
        int v = 0, x = 0;
        while (v < rows.Length || x < _rejected.Count)
        {
            json.WriteStartObject();
            if (x >= _rejected.Count || (v < rows.Length && rows[v].Index < _rejected[x].Index))
            {
                json.WriteNumber("index"u8, rows[v].Index);
                rows[v].EventId.TryFormat(id, out _, "D");
                json.WriteString("eventId"u8, id);
                json.WriteString("fate"u8, _isNew[v] ? "accepted"u8 : "duplicate"u8);
                v++;
            }
            else
            {
                var r = _rejected[x++];
                json.WriteNumber("index"u8, r.Index);
                json.WriteString("eventId"u8, r.EventId);
                json.WriteString("fate"u8, "rejected"u8);
                json.WriteString("reason"u8, r.Reason);
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <inheritdoc />
    public void Dispose() => _batch.Dispose();
}
