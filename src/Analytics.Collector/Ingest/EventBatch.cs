using System.Buffers;
using System.Collections.Concurrent;
using System.Text;

namespace Analytics.Collector.Ingest;

/// <summary>Checked events parsed once into rows of values, their texts in one UTF-8 buffer: what the stores write
/// from, with no object per event. Batches are pooled; <see cref="Rent"/> and give back with <see cref="Dispose"/>.</summary>
public sealed class EventBatch : IDisposable
{
    private static readonly ConcurrentBag<EventBatch> Pool = [];

    private EventRow[] _rows = ArrayPool<EventRow>.Shared.Rent(64);

    /// <summary>The events' texts.</summary>
    public ByteBuffer Text { get; } = new(16 * 1024);

    /// <summary>How many events the batch holds.</summary>
    public int Count { get; private set; }

    /// <summary>The events, in the order they were added.</summary>
    public ReadOnlySpan<EventRow> Rows => _rows.AsSpan(0, Count);

    /// <summary>One event.</summary>
    public ref readonly EventRow this[int index] => ref _rows[index];

    /// <summary>An empty batch from the pool.</summary>
    public static EventBatch Rent() => Pool.TryTake(out var batch) ? batch : new EventBatch();

    /// <summary>Adds a row whose texts are already in <see cref="Text"/>.</summary>
    public void Add(in EventRow row)
    {
        if (Count == _rows.Length)
        {
            var bigger = ArrayPool<EventRow>.Shared.Rent(_rows.Length * 2);
            Rows.CopyTo(bigger);
            ArrayPool<EventRow>.Shared.Return(_rows);
            _rows = bigger;
        }
        _rows[Count++] = row;
    }

    /// <summary>Sets the context texts of every row from <paramref name="first"/> on.</summary>
    public void SetContext(int first, TextRef platform, TextRef os, TextRef deviceModel, TextRef locale)
    {
        for (var i = first; i < Count; i++)
        {
            ref var row = ref _rows[i];
            (row.Platform, row.Os, row.DeviceModel, row.Locale) = (platform, os, deviceModel, locale);
        }
    }

    /// <summary>Copies the texts of <paramref name="source"/> in once and returns the shift its rows need here.</summary>
    public int AppendText(EventBatch source)
    {
        var shift = Text.Length;
        Text.Append(source.Text.WrittenSpan);
        return shift;
    }

    /// <summary>The text of a piece of <see cref="Text"/> as a .NET string (for the outbox report and tests, not the ingest).</summary>
    public string String(TextRef text) => Encoding.UTF8.GetString(Text[text]);

    /// <summary>One row as the record the report's readers use.</summary>
    public CollectedEvent ToCollected(int index)
    {
        ref readonly var r = ref _rows[index];
        return new CollectedEvent(r.InstallId.ToString("D"), r.EventId.ToString("D"), r.Session, r.TimeMs, String(r.Version), String(r.Name),
            String(r.Operation), String(r.Parameters), r.HasStep ? r.Step : null, r.HasLevel ? r.Level : null,
            new BatchContext(String(r.Platform), String(r.Os), String(r.DeviceModel), String(r.Locale)));
    }

    /// <summary>A batch of records (the outbox report, tests); ids that are not GUIDs are refused.</summary>
    public static EventBatch From(IReadOnlyList<CollectedEvent> events)
    {
        var batch = Rent();
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var context = e.Context ?? BatchContext.Unknown;
            batch.Add(new EventRow
            {
                Index = i, InstallId = Guid.Parse(e.InstallId), EventId = Guid.Parse(e.EventId), Session = e.Session, TimeMs = e.TimeMs,
                Step = e.CurrentStep ?? 0, HasStep = e.CurrentStep.HasValue, Level = e.CurrentLevel ?? 0, HasLevel = e.CurrentLevel.HasValue,
                Version = Utf8(batch, e.GameVersion), Name = Utf8(batch, e.Name), Operation = Utf8(batch, e.Operation), Parameters = Utf8(batch, e.ParametersJson),
                Platform = Utf8(batch, context.Platform), Os = Utf8(batch, context.Os), DeviceModel = Utf8(batch, context.DeviceModel), Locale = Utf8(batch, context.Locale),
            });
        }
        return batch;
    }

    /// <summary>Empties the batch, keeping its room (a writer's own batch, reused insert after insert).</summary>
    public void Clear()
    {
        Count = 0;
        Text.Clear();
    }

    /// <summary>Empties the batch and gives it back to the pool.</summary>
    public void Dispose()
    {
        Count = 0;
        Text.Clear();
        // A batch grown by one huge group is not kept: the pool holds everyday sizes.
        if (_rows.Length <= 16_384 && Pool.Count < 256) Pool.Add(this);
    }

    private static TextRef Utf8(EventBatch batch, string text)
    {
        var at = batch.Text.Length;
        var length = Encoding.UTF8.GetBytes(text, batch.Text.GetSpan(Encoding.UTF8.GetMaxByteCount(text.Length)));
        batch.Text.Advance(length);
        return new TextRef(at, length);
    }
}
