using Analytics.Collector.Storage;

namespace Analytics.Collector.Ingest;

/// <summary>Turns a request body into stored events and the answer the client settles its outbox by.</summary>
public sealed class IngestService(BatchParser parser, IEventStore store, TimeProvider clock)
{
    /// <summary>Parses, checks and stores one batch; throws <see cref="BatchRejectedException"/> when the body is no batch.</summary>
    public async Task<IngestAnswer> IngestAsync(ReadOnlyMemory<byte> body, CancellationToken cancellation)
    {
        var batch = parser.Parse(body, clock.GetUtcNow());
        // The same event twice in one batch is one event; the store only ever sees it once.
        var seen = new HashSet<(string, string)>();
        var unique = new List<CollectedEvent>(batch.Valid.Count);
        foreach (var e in batch.Valid)
            if (seen.Add((e.InstallId, e.EventId))) unique.Add(e);
        var accepted = 0;
        if (unique.Count > 0)
        {
            var stored = await store.StoreAsync(unique, cancellation);
            foreach (var isNew in stored) if (isNew) accepted++;
        }
        return new IngestAnswer(accepted, batch.Valid.Count - accepted, batch.Rejected);
    }
}
