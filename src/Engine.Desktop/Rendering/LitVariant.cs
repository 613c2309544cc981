namespace Engine.Desktop;

/// <summary>
/// One compiled form of the lit shader: shadow taps (0 none, 1 one filtered tap, 2 2 x 2 taps),
/// whether a texture is sampled, and whether lighting is worked out per vertex (the cheap preset)
/// or per pixel.
/// </summary>
public readonly record struct LitVariant(int Shadows, bool Textured, bool VertexLit)
{
    /// <summary>How many variants there are.</summary>
    public const int Count = 12;

    /// <summary>A dense number for the variant, 0 to <see cref="Count"/> - 1.</summary>
    public int Index => Shadows + (Textured ? 3 : 0) + (VertexLit ? 6 : 0);

    /// <summary>What the variant defines for the shader files: SHADOWS, TEXTURED, VERTEX_LIT (after the first "#define ").</summary>
    public string Defines => $"SHADOWS {Shadows}\n#define TEXTURED {(Textured ? 1 : 0)}\n#define VERTEX_LIT {(VertexLit ? 1 : 0)}";

    /// <summary>The program name in driver messages.</summary>
    public string Name => $"Lit ({(VertexLit ? "vertex" : "pixel")} lighting, shadows {Shadows}{(Textured ? ", textured" : "")})";
}
