using System.Numerics;

namespace Engine.Rendering;

/// <summary>View-volume planes and box tests against them.</summary>
public static class GeometryUtility
{
    /// <summary>The six planes (left, right, bottom, top, near, far) of a camera, normals pointing inwards.</summary>
    public static Plane[] CalculateFrustumPlanes(Camera camera)
    {
        var planes = new Plane[6];
        CalculateFrustumPlanes(camera.ViewProjectionMatrix, planes);
        return planes;
    }

    /// <summary>Fills six planes from a view-projection matrix (row vectors, clip depth -w..w).</summary>
    public static void CalculateFrustumPlanes(Matrix4x4 m, Span<Plane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("Six planes are needed.", nameof(planes));
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Make(c3 + c0);
        planes[1] = Make(c3 - c0);
        planes[2] = Make(c3 + c1);
        planes[3] = Make(c3 - c1);
        planes[4] = Make(c3 + c2);
        planes[5] = Make(c3 - c2);
    }

    /// <summary>True when the box is inside or touches the volume.</summary>
    public static bool TestPlanesAABB(ReadOnlySpan<Plane> planes, Bounds bounds) => Classify(planes, bounds) != VolumeTest.Outside;

    /// <summary>Whether the box is wholly inside, wholly outside or across the volume's border.</summary>
    public static VolumeTest Classify(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        var center = bounds.Center;
        var extents = bounds.Extents;
        var result = VolumeTest.Inside;
        foreach (var plane in planes)
        {
            var n = plane.Normal;
            var distance = Vector3.Dot(n, center) + plane.D;
            var radius = MathF.Abs(n.X) * extents.X + MathF.Abs(n.Y) * extents.Y + MathF.Abs(n.Z) * extents.Z;
            if (distance + radius < 0) return VolumeTest.Outside;
            if (distance - radius < 0) result = VolumeTest.Intersecting;
        }
        return result;
    }

    private static Plane Make(Vector4 v)
    {
        var normal = new Vector3(v.X, v.Y, v.Z);
        var length = normal.Length();
        return length > 0 ? new Plane(normal / length, v.W / length) : new Plane(normal, v.W);
    }
}
