namespace KiruGames.Analytics;

/// <summary>An event the collector refused for good (or the sender could not read), kept for the developer overlay.</summary>
/// <param name="EventId">Its event id as stored.</param>
/// <param name="Name">Its event name.</param>
/// <param name="Reason">Why it was refused.</param>
/// <param name="RefusedUtc">When it was refused, in the outbox's time form.</param>
public sealed record RefusedOutboxEvent(string EventId, string Name, string Reason, string RefusedUtc);
