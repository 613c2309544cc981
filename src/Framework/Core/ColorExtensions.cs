using Engine;

namespace KiruGames;

public static class ColorExtensions
{
    public static Color GetChangedAlpha(this Color colour, float alpha) => colour with { A = alpha };
}
