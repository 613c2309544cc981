using System.Numerics;

namespace Engine.Rendering;

/// <summary>Lines for debugging, drawn over the scene by the desktop renderer; kept as data headless.</summary>
public static class DebugDraw
{
    /// <summary>A line from <paramref name="from"/> to <paramref name="to"/>, shown for <paramref name="duration"/> seconds (0: this frame).</summary>
    public static void Line(Vector3 from, Vector3 to, Color? color = null, float duration = 0f, bool depthTest = true)
        => DebugLines.Current.Add(from, to, color ?? Color.White, duration, depthTest);

    /// <summary>A line from <paramref name="start"/> along <paramref name="direction"/> (its length included).</summary>
    public static void Ray(Vector3 start, Vector3 direction, Color? color = null, float duration = 0f, bool depthTest = true)
        => Line(start, start + direction, color, duration, depthTest);

    /// <summary>The twelve edges of a box.</summary>
    public static void Box(Bounds bounds, Color? color = null, float duration = 0f)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++) c[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        for (var i = 0; i < 8; i++)
        {
            if ((i & 1) == 0) Line(c[i], c[i | 1], color, duration);
            if ((i & 2) == 0) Line(c[i], c[i | 2], color, duration);
            if ((i & 4) == 0) Line(c[i], c[i | 4], color, duration);
        }
    }
}
