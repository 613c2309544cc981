using System.Numerics;
using Engine;

namespace KiruGames.Tools;

/// <summary>Debug drawing for the overlay's debug view; nothing is drawn while that view is off.</summary>
public static class GizmosHelper
{
    /// <summary>The default colour of debug boxes.</summary>
    public static readonly Color Magenta = new(1f, 0f, 1f, 1f);

    private const float ArcStepDegrees = 5f;

    /// <summary>A wire box around axis-aligned bounds, magenta unless told otherwise.</summary>
    public static void DrawBounds(Bounds bounds, Color? color = null, float duration = 0f)
        => DrawBox(new OrientedBoundingBox(Quaternion.Identity, bounds.Center, bounds.Size), color ?? Magenta, duration);

    /// <summary>A wire box for an oriented box.</summary>
    public static void DrawBox(OrientedBoundingBox box, Color color, float duration = 0f)
    {
        var shapes = DebugShapes.Current;
        if (!shapes.Enabled) return;
        Span<Vector3> c = stackalloc Vector3[8];
        box.GetCorners(c);
        // Corner index bits are x, y, z: join the corners that differ in one bit.
        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0) shapes.AddLine(c[i], c[i | bit], color, duration);
            }
        }
    }

    /// <summary>
    /// A pie-slice outline of <paramref name="angle"/> degrees centred on <paramref name="direction"/>,
    /// traced in 5-degree steps about <paramref name="normal"/> (up by default), red unless told otherwise.
    /// </summary>
    public static void DrawArc(Vector3 center, Vector3 direction, float angle, float radius, Vector3? normal = null, Color? color = null, float duration = 0f)
    {
        var shapes = DebugShapes.Current;
        if (!shapes.Enabled) return;
        var axis = Vector3.Normalize(normal ?? Vector3.UnitY);
        var forward = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        var tint = color ?? Color.Red;
        var start = -angle * 0.5f;
        var previous = center + Vector3.Transform(forward, Rotation.AngleAxis(start, axis)) * radius;
        shapes.AddLine(center, previous, tint, duration);
        for (var a = start + ArcStepDegrees; ; a += ArcStepDegrees)
        {
            var clamped = MathF.Min(a, angle * 0.5f);
            var point = center + Vector3.Transform(forward, Rotation.AngleAxis(clamped, axis)) * radius;
            shapes.AddLine(previous, point, tint, duration);
            previous = point;
            if (clamped >= angle * 0.5f) break;
        }
        shapes.AddLine(previous, center, tint, duration);
    }
}
