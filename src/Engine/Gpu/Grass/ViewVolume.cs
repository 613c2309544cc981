using System.Numerics;

namespace Engine;

/// <summary>View-volume planes as vectors (normal xyz, distance w; inside where dot + w is at least 0), the form kernels read.</summary>
public static class ViewVolume
{
    /// <summary>A left-handed view-projection (depth 0..1) from a camera pose and lens.</summary>
    public static Matrix4x4 ViewProjection(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var view = Matrix4x4.CreateLookToLeftHanded(position, forward, up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfViewDegrees * MathF.PI / 180f, aspect, near, far);
        return view * projection;
    }

    /// <summary>Fills six planes (left, right, bottom, top, near, far) from a row-vector view-projection.</summary>
    public static void ExtractPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("Six planes are needed.", nameof(planes));
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalize(c4 + c1);
        planes[1] = Normalize(c4 - c1);
        planes[2] = Normalize(c4 + c2);
        planes[3] = Normalize(c4 - c2);
        planes[4] = Normalize(c3);
        planes[5] = Normalize(c4 - c3);
    }

    private static Vector4 Normalize(Vector4 p)
    {
        var length = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return length > 0f ? p / length : p;
    }
}
