namespace KiruGames;

/// <summary>How serious a channel message is; decides the engine log level.</summary>
public enum Priority
{
    Info = 0,
    Warning = 1,
    Error = 2,
    FatalError = 3,
}
