using Analytics.Collector.Ingest;

namespace Analytics.Collector.Storage;

/// <summary>Storing event records (the outbox report, tests) through the batch every store writes from.</summary>
public static class EventStoreRecords
{
    /// <summary>Stores the events; for each, true when it was new and false when it was already stored.</summary>
    public static async Task<IReadOnlyList<bool>> StoreAsync(this IEventStore store, IReadOnlyList<CollectedEvent> events, CancellationToken cancellation)
    {
        if (events.Count == 0) return [];
        using var batch = EventBatch.From(events);
        return await store.StoreAsync(batch, cancellation);
    }
}
