namespace Game.Grass;

/// <summary>What a grass painting covers and how the roots vary: the area, roots per square unit, and size and colour ranges.</summary>
public sealed record GrassPaintSettings
{
    /// <summary>Centre of the painted area, in the field's frame.</summary>
    public Vector3 Center { get; init; }

    /// <summary>Width (x) and depth (z) of the painted area.</summary>
    public Vector2 Size { get; init; } = new(10f, 10f);

    /// <summary>Paint only the ellipse inside the area's rectangle.</summary>
    public bool Round { get; init; }

    /// <summary>Roots per square unit.</summary>
    public float Density { get; init; } = 40f;

    /// <summary>Width factor of the roots, lowest and highest.</summary>
    public Vector2 WidthRange { get; init; } = new(0.9f, 1.2f);

    /// <summary>Height factor of the roots, lowest and highest.</summary>
    public Vector2 HeightRange { get; init; } = new(0.45f, 0.75f);

    /// <summary>The roots' mean colour.</summary>
    public Vector3 Color { get; init; } = new(0.45f, 0.85f, 0.3f);

    /// <summary>How far each colour channel strays from the mean, as a share of it.</summary>
    public float ColorVariation { get; init; } = 0.15f;

    /// <summary>Seed of the jitter and the variations; the same seed paints the same roots.</summary>
    public int Seed { get; init; } = 1;
}
