using Analytics.Collector.Storage;

namespace Analytics.Collector.Ingest;

/// <summary>Turns a request body into stored events and the answer the client settles its outbox by.</summary>
public sealed class IngestService(BatchParser parser, IEventStore store, TimeProvider clock)
{
    /// <summary>Parses, checks and stores one batch; throws <see cref="BatchRejectedException"/> when the body is no batch.
    /// The result is ready once its events are in the store; dispose it after writing the answer.</summary>
    public async Task<IngestResult> IngestAsync(ReadOnlyMemory<byte> body, CancellationToken cancellation)
    {
        var batch = EventBatch.Rent();
        try
        {
            var rejected = new List<RejectedEvent>();
            parser.Read(body.Span, clock.GetUtcNow(), batch, rejected);
            // The same event twice in one batch, or in batches stored together, is stored once: the later copy is a duplicate.
            var isNew = batch.Count > 0 ? await store.StoreAsync(batch, cancellation) : [];
            return new IngestResult(batch, isNew, rejected);
        }
        catch
        {
            batch.Dispose();
            throw;
        }
    }
}
