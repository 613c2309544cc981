namespace Game.Procedural;

/// <summary>The models the kit builds in code.</summary>
public enum ModelShape
{
    Crib = 0,
    CoinPile = 1,
    Bubble = 2,
}
