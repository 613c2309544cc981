using System.Numerics;

/// <summary>The grass kernel's values, read once per dispatch.</summary>
public struct GrassBladeParameters
{
    public int SourceCount;
    public float Time;
    public Matrix4x4 LocalToWorld;
    public Vector4 CameraPosition;
    public Vector4 Plane0, Plane1, Plane2, Plane3, Plane4, Plane5;
    public float MinFadeDistance, MaxFadeDistance;
    public float MinHeight, MaxHeight, MinWidth, MaxWidth;
    public float RandomHeightMin, RandomHeightMax;
    public float BladeForward, BladeCurve;
    public int Segments;
    public float WindSpeed, WindStrength;
    /// <summary>Interactors as world x, y, z and radius ("_PositionsMoving"), the first <see cref="InteractorCount"/> used.</summary>
    public Vector4[]? Interactors;
    public int InteractorCount;
    public float InteractorStrength;

    /// <summary>Most interactors the kernel reads (the size of its uniform array).</summary>
    public const int MaxInteractors = 16;

    /// <summary>Reads the values the kernel uses from a CPU dispatch.</summary>
    public static GrassBladeParameters From(CpuKernelContext c, Vector4[] interactorScratch)
    {
        var moving = c.Vectors("_PositionsMoving");
        var interactors = Math.Min(Math.Min((int)c.Float("_InteractorsLength"), moving.Length), MaxInteractors);
        moving[..Math.Max(0, interactors)].CopyTo(interactorScratch);
        Span<Vector4> planes = stackalloc Vector4[6];
        var set = c.Vectors("_FrustumPlanes");
        set[..Math.Min(6, set.Length)].CopyTo(planes);
        return new GrassBladeParameters
        {
            SourceCount = c.Int("_NumSourceVertices"),
            Time = c.Float("_Time"),
            LocalToWorld = c.Matrix("_LocalToWorld"),
            CameraPosition = c.Vector("_CameraPositionWS"),
            Plane0 = planes[0], Plane1 = planes[1], Plane2 = planes[2], Plane3 = planes[3], Plane4 = planes[4], Plane5 = planes[5],
            MinFadeDistance = c.Float("_MinFadeDist"),
            MaxFadeDistance = c.Float("_MaxFadeDist"),
            MinHeight = c.Float("_MinHeight"),
            MaxHeight = c.Float("_MaxHeight"),
            MinWidth = c.Float("_MinWidth"),
            MaxWidth = c.Float("_MaxWidth"),
            RandomHeightMin = c.Float("_GrassRandomHeightMin"),
            RandomHeightMax = c.Float("_GrassRandomHeightMax"),
            BladeForward = c.Float("_BladeForward"),
            BladeCurve = c.Float("_BladeCurve"),
            Segments = c.Int("_MaxSegmentsPerBlade"),
            WindSpeed = c.Float("_WindSpeed"),
            WindStrength = c.Float("_WindStrength"),
            Interactors = interactorScratch,
            InteractorCount = Math.Max(0, interactors),
            InteractorStrength = c.Float("_InteractorStrength"),
        };
    }
}
