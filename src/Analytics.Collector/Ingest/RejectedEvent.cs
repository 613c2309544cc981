namespace Analytics.Collector.Ingest;

/// <summary>An event refused for good, with the reason the client logs.</summary>
/// <param name="Index">Its place in the batch, from 0.</param>
/// <param name="EventId">Its event id as sent, when it had a readable one.</param>
/// <param name="Reason">What was wrong with it.</param>
public sealed record RejectedEvent(int Index, string? EventId, string Reason);
