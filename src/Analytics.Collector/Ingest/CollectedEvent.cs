namespace Analytics.Collector.Ingest;

/// <summary>One event that passed the schema checks, in the shape both stores keep.</summary>
/// <param name="InstallId">The installation, lower-case GUID text.</param>
/// <param name="EventId">The event, lower-case GUID text; with the install it identifies the event.</param>
/// <param name="Session">The session number, 0 or more.</param>
/// <param name="TimeMs">When it happened, milliseconds since 1970 in UTC.</param>
/// <param name="GameVersion">The game build that sent it.</param>
/// <param name="Name">The event name, one of the known names.</param>
/// <param name="Operation">The listener operation that carried it.</param>
/// <param name="ParametersJson">The parameters as a compact JSON object.</param>
/// <param name="CurrentStep">The integer "CurrentStep" parameter when present.</param>
/// <param name="CurrentLevel">The integer "CurrentLevel" parameter when present.</param>
/// <param name="Context">What the sending game said about where it runs (the batch's context); empty texts when unknown.</param>
public sealed record CollectedEvent(
    string InstallId,
    string EventId,
    int Session,
    long TimeMs,
    string GameVersion,
    string Name,
    string Operation,
    string ParametersJson,
    int? CurrentStep,
    int? CurrentLevel,
    BatchContext? Context = null);
