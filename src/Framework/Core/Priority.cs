namespace KiruGames;

/// <summary>How serious a channel message is; decides the engine log level.</summary>
public enum Priority
{
    /// <summary>Written as information.</summary>
    Info = 0,
    /// <summary>Written as a warning.</summary>
    Warning = 1,
    /// <summary>Written as an error.</summary>
    Error = 2,
    /// <summary>Written as an error, without the coloured tag.</summary>
    FatalError = 3,
}
