namespace KiruGames.Serialization;

/// <summary>Which kind of preference entry a checkpoint item writes.</summary>
public enum PrefType
{
    /// <summary>A text entry.</summary>
    String = 0,
    /// <summary>An integer entry.</summary>
    Int = 1,
    /// <summary>A float entry.</summary>
    Float = 2,
}
