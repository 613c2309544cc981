namespace Analytics.Collector.Ingest;

/// <summary>A batch read from a request body: the events that passed and the ones refused.</summary>
/// <param name="Valid">The events that passed the checks, in batch order.</param>
/// <param name="ValidIndexes">Each valid event's place in the batch, from 0.</param>
/// <param name="Rejected">The events refused, with reasons.</param>
public sealed record ParsedBatch(IReadOnlyList<CollectedEvent> Valid, IReadOnlyList<int> ValidIndexes, IReadOnlyList<RejectedEvent> Rejected)
{
    /// <summary>How many events the batch held.</summary>
    public int Count => Valid.Count + Rejected.Count;
}
