namespace KiruGames;

/// <summary>Identifies the in-house framework assembly.</summary>
public static class FrameworkInfo
{
    /// <summary>The framework's name.</summary>
    public const string Name = "KiruGames";
}
