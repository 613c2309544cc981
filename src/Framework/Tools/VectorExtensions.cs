using System.Numerics;

namespace KiruGames.Tools;

/// <summary>Per-component edits of vectors; the ref forms change the vector they are called on.</summary>
public static class VectorExtensions
{
    public static Vector3 GetXY(this Vector3 v) => new(v.X, v.Y, 0f);

    public static Vector3 GetXZ(this Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector3 GetYZ(this Vector3 v) => new(0f, v.Y, v.Z);

    public static Vector2 xzVector2(this Vector3 v) => new(v.X, v.Z);

    public static void Set(ref this Vector3 v, float? x = null, float? y = null, float? z = null)
    {
        if (x.HasValue) v.X = x.Value;
        if (y.HasValue) v.Y = y.Value;
        if (z.HasValue) v.Z = z.Value;
    }

    public static void SetX(ref this Vector3 v, float x) => v.X = x;

    public static void SetY(ref this Vector3 v, float y) => v.Y = y;

    public static void SetZ(ref this Vector3 v, float z) => v.Z = z;

    public static void SetXY(ref this Vector3 v, float x, float y) => v.Set(x, y);

    public static void SetXZ(ref this Vector3 v, float x, float z) => v.Set(x, null, z);

    public static void SetYZ(ref this Vector3 v, float y, float z) => v.Set(null, y, z);

    public static void Set(ref this Vector2 v, float? x = null, float? y = null)
    {
        if (x.HasValue) v.X = x.Value;
        if (y.HasValue) v.Y = y.Value;
    }

    public static void SetX(ref this Vector2 v, float x) => v.X = x;

    public static void SetY(ref this Vector2 v, float y) => v.Y = y;

    public static void Add(ref this Vector3 v, float? x = null, float? y = null, float? z = null)
    {
        if (x.HasValue) v.X += x.Value;
        if (y.HasValue) v.Y += y.Value;
        if (z.HasValue) v.Z += z.Value;
    }

    public static void AddX(ref this Vector3 v, float x) => v.X += x;

    public static void AddY(ref this Vector3 v, float y) => v.Y += y;

    public static void AddZ(ref this Vector3 v, float z) => v.Z += z;

    public static void AddXY(ref this Vector3 v, float x, float y) => v.Add(x, y);

    public static void AddXZ(ref this Vector3 v, float x, float z) => v.Add(x, null, z);

    public static void AddYZ(ref this Vector3 v, float y, float z) => v.Add(null, y, z);

    public static void Add(ref this Vector2 v, float? x = null, float? y = null)
    {
        if (x.HasValue) v.X += x.Value;
        if (y.HasValue) v.Y += y.Value;
    }

    public static void AddX(ref this Vector2 v, float x) => v.X += x;

    public static void AddY(ref this Vector2 v, float y) => v.Y += y;

    /// <summary>Clamps x; an absent bound leaves that side open.</summary>
    public static void ClampX(ref this Vector3 v, float? min = null, float? max = null) => v.X = ClampValue(v.X, min, max);

    public static void ClampY(ref this Vector3 v, float? min = null, float? max = null) => v.Y = ClampValue(v.Y, min, max);

    public static void ClampZ(ref this Vector3 v, float? min = null, float? max = null) => v.Z = ClampValue(v.Z, min, max);

    public static void Clamp(ref this Vector3 v, float? minX = null, float? maxX = null, float? minY = null, float? maxY = null,
        float? minZ = null, float? maxZ = null)
    {
        v.ClampX(minX, maxX);
        v.ClampY(minY, maxY);
        v.ClampZ(minZ, maxZ);
    }

    public static void ClampX(ref this Vector2 v, float? min = null, float? max = null) => v.X = ClampValue(v.X, min, max);

    public static void ClampY(ref this Vector2 v, float? min = null, float? max = null) => v.Y = ClampValue(v.Y, min, max);

    public static void Clamp(ref this Vector2 v, float? minX = null, float? maxX = null, float? minY = null, float? maxY = null)
    {
        v.ClampX(minX, maxX);
        v.ClampY(minY, maxY);
    }

    /// <summary>
    /// The vector scaled to length <paramref name="max"/> when longer, to <paramref name="min"/> when shorter, else
    /// itself; a vector of length 1e-5 or less has no direction, so scaling it gives zero.
    /// </summary>
    public static Vector3 ClampMagnitude(this Vector3 v, float min, float max) => v * MagnitudeScale(v.Length(), min, max);

    /// <summary>The 2D form of <see cref="ClampMagnitude(Vector3, float, float)"/>.</summary>
    public static Vector2 ClampMagnitude(this Vector2 v, float min, float max) => v * MagnitudeScale(v.Length(), min, max);

    private static float MagnitudeScale(float length, float min, float max)
    {
        var target = length > max ? max : length < min ? min : length;
        if (target == length) return 1f;
        return length <= 1e-5f ? 0f : target / length;
    }

    private static float ClampValue(float value, float? min, float? max)
    {
        if (min.HasValue && value < min.Value) value = min.Value;
        if (max.HasValue && value > max.Value) value = max.Value;
        return value;
    }
}
