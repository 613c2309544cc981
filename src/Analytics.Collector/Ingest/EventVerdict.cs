namespace Analytics.Collector.Ingest;

/// <summary>One event's fate in the answer, in batch order.</summary>
/// <param name="Index">Its place in the batch, from 0.</param>
/// <param name="EventId">Its event id (as stored, or as sent when refused and readable).</param>
/// <param name="Fate">Stored, already stored or refused.</param>
/// <param name="Reason">Why it was refused; none otherwise.</param>
public sealed record EventVerdict(int Index, string? EventId, EventFate Fate, string? Reason);
