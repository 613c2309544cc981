namespace Analytics.Collector.Ingest;

/// <summary>The 200 answer: every event of the batch settled as stored, already stored or refused.</summary>
/// <param name="Accepted">Events newly stored.</param>
/// <param name="Duplicates">Events that were already stored (a resent batch, or twice in this one).</param>
/// <param name="Rejected">Events refused for good, with reasons.</param>
/// <param name="Verdicts">Every event's fate, one per event in batch order.</param>
public sealed record IngestAnswer(int Accepted, int Duplicates, IReadOnlyList<RejectedEvent> Rejected, IReadOnlyList<EventVerdict> Verdicts);
