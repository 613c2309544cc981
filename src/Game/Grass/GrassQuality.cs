namespace Game.Grass;

/// <summary>The quality preset's grass values of one run: the share of blades drawn, the most segments per blade, whether blades cast shadows.</summary>
public sealed class GrassQuality : EngineSubsystem
{
    private float _density = 1f;
    private int _maxSegments = GrassBladeParameters.MaxSegmentsPerBlade;

    /// <summary>Share of each settings record's blades per root that fields draw, 0.05 to 1.</summary>
    public float Density
    {
        get => _density;
        set => _density = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 1f) : 1f;
    }

    /// <summary>Most segments per blade that fields build, 1 to 4.</summary>
    public int MaxSegments
    {
        get => _maxSegments;
        set => _maxSegments = Math.Clamp(value, 1, GrassBladeParameters.MaxSegmentsPerBlade);
    }

    /// <summary>Whether fields cast the shadows their settings ask for.</summary>
    public bool CastShadows { get; set; } = true;
}
