namespace Game.Flow;

/// <summary>One entry of the ground colours a scene picks from.</summary>
public sealed class LevelColors
{
    /// <summary>The ground's colour.</summary>
    public Color Ground = Color.White;
}
