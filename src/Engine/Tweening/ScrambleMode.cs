namespace Engine.Tweening;

/// <summary>Characters shown in place of the text not typed yet.</summary>
public enum ScrambleMode
{
    None,
    All,
    Uppercase,
    Lowercase,
    Numerals,
    /// <summary>Characters from the given scramble set.</summary>
    Custom,
}
