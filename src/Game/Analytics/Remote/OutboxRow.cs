namespace KiruGames.Analytics;

/// <summary>One stored event of the outbox.</summary>
public sealed record OutboxRow(long Seq, string EventId, string InstallId, int Session, string TimeUtc, string GameVersion,
    string Name, string Operation, string Parameters, int Attempts);
