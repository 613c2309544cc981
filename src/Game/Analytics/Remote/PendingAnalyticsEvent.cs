namespace KiruGames.Analytics;

/// <summary>An event on its way from the frame to the outbox writer, or a marker that a new session begins.</summary>
internal readonly record struct PendingAnalyticsEvent(Guid EventId, DateTime TimeUtc, string Name, string Operation, string ParametersJson, bool IsSessionMarker)
{
    public static PendingAnalyticsEvent SessionMarker => new(Guid.Empty, default, string.Empty, string.Empty, string.Empty, true);
}
