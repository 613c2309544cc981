namespace KiruGames;

/// <summary>Identifies the in-house framework assembly.</summary>
public static class FrameworkInfo
{
    public const string Name = "KiruGames";
}
