namespace Engine.Rendering;

/// <summary>The outline each particle of an effect is drawn with.</summary>
public enum ParticleGlyph
{
    /// <summary>A soft round dot.</summary>
    Disc,
    Heart,
    /// <summary>A falling drop, point up.</summary>
    Drop,
    /// <summary>A quaver.</summary>
    Note,
    /// <summary>The letter Z, as in sleep.</summary>
    Z,
}
