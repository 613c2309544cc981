namespace KiruGames.Serialization;

/// <summary>Which kind of preference entry a checkpoint item writes.</summary>
public enum PrefType
{
    String = 0,
    Int = 1,
    Float = 2,
}
