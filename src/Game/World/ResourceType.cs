namespace Game.World;

/// <summary>The kinds of item the carer can carry; the values are stored and authored as numbers.</summary>
public enum ResourceType
{
    Milk = 0,
    Diaper = 1,
    Pacifier = 2,
}
