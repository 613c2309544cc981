namespace KiruGames.Analytics;

/// <summary>One event's fate as the collector's answer names it.</summary>
/// <param name="EventId">The event it names.</param>
/// <param name="Refused">True when the collector refused it for good; false when it is stored (now or before).</param>
/// <param name="Reason">Why it was refused; empty otherwise.</param>
internal readonly record struct CollectorVerdict(Guid EventId, bool Refused, string Reason);
