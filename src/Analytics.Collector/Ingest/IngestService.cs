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
        var firstCopy = new bool[batch.Valid.Count];
        for (var i = 0; i < batch.Valid.Count; i++)
        {
            var e = batch.Valid[i];
            if (!seen.Add((e.InstallId, e.EventId))) continue;
            firstCopy[i] = true;
            unique.Add(e);
        }
        IReadOnlyList<bool> stored = unique.Count > 0 ? await store.StoreAsync(unique, cancellation) : [];

        var verdicts = new EventVerdict[batch.Count];
        foreach (var r in batch.Rejected) verdicts[r.Index] = new EventVerdict(r.Index, r.EventId, EventFate.Rejected, r.Reason);
        var accepted = 0;
        for (int i = 0, u = 0; i < batch.Valid.Count; i++)
        {
            var isNew = firstCopy[i] && stored[u++];
            if (isNew) accepted++;
            var index = batch.ValidIndexes[i];
            verdicts[index] = new EventVerdict(index, batch.Valid[i].EventId, isNew ? EventFate.Accepted : EventFate.Duplicate, null);
        }
        return new IngestAnswer(accepted, batch.Valid.Count - accepted, batch.Rejected, verdicts);
    }
}
