namespace Engine.Rendering;

/// <summary>What one quality preset turns on.</summary>
public sealed record QualityPreset
{
    /// <summary>Which preset this is.</summary>
    public required QualityLevel Level { get; init; }

    /// <summary>Samples per pixel of the drawn scene (1: none).</summary>
    public int Multisampling { get; init; } = 1;

    /// <summary>The most shadow a light may cast: none, hard (one filtered tap) or soft (2 x 2 filtered taps).</summary>
    public LightShadows Shadows { get; init; } = LightShadows.Soft;

    /// <summary>
    /// Whether lighting is worked out per vertex and only shadows and texture per pixel: the cheap
    /// form for software renderers, the same for faceted shapes, softer on large faces.
    /// </summary>
    public bool VertexLighting { get; init; }

    /// <summary>Whether meshes with a <see cref="Mesh.LowDetail"/> stand-in draw that instead.</summary>
    public bool LowDetailMeshes { get; init; }

    /// <summary>Width and height of the light's depth map in texels.</summary>
    public int ShadowMapSize { get; init; } = 2048;

    /// <summary>Share of the grass blades drawn, 0 to 1.</summary>
    public float GrassDensity { get; init; } = 1f;

    /// <summary>Most segments a grass blade is built of, 1 to 4 (a field's own settings may ask for fewer); one is a plain spike.</summary>
    public int GrassSegments { get; init; } = 4;

    /// <summary>Whether grass fields that ask to cast shadows do (where the preset draws shadows at all); their blades take shadows either way.</summary>
    public bool GrassShadows { get; init; } = true;

    /// <summary>The shadows a light asking for <paramref name="wanted"/> gets under this preset.</summary>
    public LightShadows ShadowsFor(LightShadows wanted) => (LightShadows)Math.Min((int)wanted, (int)Shadows);
}
