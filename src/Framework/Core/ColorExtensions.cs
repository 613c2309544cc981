using Engine;

namespace KiruGames;

/// <summary>Colour helpers.</summary>
public static class ColorExtensions
{
    /// <summary>The colour with its alpha replaced.</summary>
    public static Color GetChangedAlpha(this Color colour, float alpha) => colour with { A = alpha };
}
