/// <summary>Marks the middle of an opening in a wall; walkers that cannot see their goal through the walls route through the open ones.</summary>
public sealed class Doorway : Behaviour
{
    /// <summary>The layer the building's walls, low fronts and fences are on.</summary>
    public const int WallLayer = 8;
}
