using Engine;

namespace KiruGames;

/// <summary>Alpha helpers for colours and materials.</summary>
public static class MaterialExtension
{
    /// <summary>The colour with its alpha replaced.</summary>
    public static Color SetAlpha(this Color colour, float alpha) => colour with { A = alpha };

    /// <summary>Replaces the alpha of the material's main colour.</summary>
    public static void SetAlpha(this Material material, float alpha) => material.Color = material.Color with { A = alpha };
}
