namespace Game.World;

/// <summary>Marks the middle of an opening in a wall; one coming on tells walkers the building's layout has changed.</summary>
public sealed class Doorway : Behaviour
{
    /// <summary>The layer the building's walls, low fronts and fences are on.</summary>
    public const int WallLayer = 8;
}
