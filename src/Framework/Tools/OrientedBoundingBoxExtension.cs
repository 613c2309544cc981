using System.Numerics;

namespace KiruGames.Tools;

/// <summary>Point queries on oriented boxes.</summary>
public static class OrientedBoundingBoxExtension
{
    /// <summary>True when the point lies inside the box or on its surface.</summary>
    public static bool Contains(this OrientedBoundingBox obb, Vector3 point)
    {
        var offset = point - obb.center;
        for (var i = 0; i < 3; i++)
        {
            var half = Component(obb.size, i) * 0.5f;
            var d = Vector3.Dot(offset, Axis(obb.orientation, i));
            if (d > half || d < -half) return false;
        }
        return true;
    }

    /// <summary>The point of the box (inside or on its surface) nearest to the given one.</summary>
    public static Vector3 ClosestPoint(this OrientedBoundingBox obb, Vector3 point)
    {
        var offset = point - obb.center;
        var result = obb.center;
        for (var i = 0; i < 3; i++)
        {
            var half = Component(obb.size, i) * 0.5f;
            var axis = Axis(obb.orientation, i);
            result += axis * Math.Clamp(Vector3.Dot(offset, axis), -half, half);
        }
        return result;
    }

    /// <summary>The eight corners, for drawing.</summary>
    public static void GetCorners(this OrientedBoundingBox obb, Span<Vector3> corners)
    {
        var x = Axis(obb.orientation, 0) * (obb.size.X * 0.5f);
        var y = Axis(obb.orientation, 1) * (obb.size.Y * 0.5f);
        var z = Axis(obb.orientation, 2) * (obb.size.Z * 0.5f);
        for (var i = 0; i < 8; i++)
        {
            corners[i] = obb.center + ((i & 1) == 0 ? -x : x) + ((i & 2) == 0 ? -y : y) + ((i & 4) == 0 ? -z : z);
        }
    }

    private static Vector3 Axis(Quaternion orientation, int index) => Vector3.Transform(index switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    }, orientation);

    private static float Component(Vector3 v, int index) => index switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
