namespace Game.Grass;

/// <summary>The grass kernel's values, read once per dispatch; the C# reference and the CPU-built path share them.</summary>
public struct GrassBladeParameters
{
    /// <summary>Most interactors the kernel reads (the size of its uniform array).</summary>
    public const int MaxInteractors = 16;

    /// <summary>Most blades one root makes.</summary>
    public const int MaxBladesPerVertex = 8;

    /// <summary>Most segments one blade has.</summary>
    public const int MaxSegmentsPerBlade = 4;

    public int SourceCount;
    public int VisibleCount;
    public float Time;
    public Matrix4x4 LocalToWorld;
    public Vector4 CameraPosition;
    public float MinFadeDistance, MaxFadeDistance;
    public float MinHeight, MaxHeight, MinWidth, MaxWidth;
    public float RandomHeightMin, RandomHeightMax;
    public float BladeRadius, BladeForward, BladeCurve, BottomWidth;
    public int BladesPerVertex, Segments;
    public float WindSpeed, WindStrength;

    /// <summary>Interactors as world x, y, z and radius ("_PositionsMoving"), the first <see cref="InteractorCount"/> used.</summary>
    public Vector4[]? Interactors;
    public int InteractorCount;
    public float InteractorStrength;

    /// <summary>Blades each root makes, as the kernel clamps the setting.</summary>
    public readonly int Blades => Math.Clamp(BladesPerVertex, 1, MaxBladesPerVertex);

    /// <summary>Segments each blade has, as the kernel clamps the setting.</summary>
    public readonly int BladeSegments => Math.Clamp(Segments, 1, MaxSegmentsPerBlade);

    /// <summary>Triangles one root makes when none of its blades is cut away.</summary>
    public readonly int TrianglesPerRoot => Blades * (2 * BladeSegments - 1);

    /// <summary>Reads the values the kernel uses from a CPU dispatch.</summary>
    public static GrassBladeParameters From(CpuKernelContext c, Vector4[] interactorScratch)
    {
        var moving = c.Vectors("_PositionsMoving");
        var interactors = Math.Clamp(Math.Min((int)c.Float("_InteractorsLength"), moving.Length), 0, MaxInteractors);
        moving[..interactors].CopyTo(interactorScratch);
        return new GrassBladeParameters
        {
            SourceCount = c.Int("_NumSourceVertices"),
            VisibleCount = c.Int("_VisibleCount"),
            Time = c.Float("_Time"),
            LocalToWorld = c.Matrix("_LocalToWorld"),
            CameraPosition = c.Vector("_CameraPositionWS"),
            MinFadeDistance = c.Float("_MinFadeDist"),
            MaxFadeDistance = c.Float("_MaxFadeDist"),
            MinHeight = c.Float("_MinHeight"),
            MaxHeight = c.Float("_MaxHeight"),
            MinWidth = c.Float("_MinWidth"),
            MaxWidth = c.Float("_MaxWidth"),
            RandomHeightMin = c.Float("_GrassRandomHeightMin"),
            RandomHeightMax = c.Float("_GrassRandomHeightMax"),
            BladeRadius = c.Float("_BladeRadius"),
            BladeForward = c.Float("_BladeForward"),
            BladeCurve = c.Float("_BladeCurve"),
            BottomWidth = c.Float("_BottomWidth"),
            BladesPerVertex = c.Int("_MaxBladesPerVertex"),
            Segments = c.Int("_MaxSegmentsPerBlade"),
            WindSpeed = c.Float("_WindSpeed"),
            WindStrength = c.Float("_WindStrength"),
            Interactors = interactorScratch,
            InteractorCount = interactors,
            InteractorStrength = c.Float("_InteractorStrength"),
        };
    }
}
