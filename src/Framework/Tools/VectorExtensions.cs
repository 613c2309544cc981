using System.Numerics;

namespace KiruGames.Tools;

/// <summary>Per-component edits of vectors; the ref forms change the vector they are called on.</summary>
public static class VectorExtensions
{
    /// <summary>The vector with its z set to 0.</summary>
    public static Vector3 GetXY(this Vector3 v) => new(v.X, v.Y, 0f);

    /// <summary>The vector with its y set to 0.</summary>
    public static Vector3 GetXZ(this Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The vector with its x set to 0.</summary>
    public static Vector3 GetYZ(this Vector3 v) => new(0f, v.Y, v.Z);

    /// <summary>The 2D vector (x, z).</summary>
    public static Vector2 xzVector2(this Vector3 v) => new(v.X, v.Z);

    /// <summary>Replaces the given components of the vector, keeping the others.</summary>
    public static void Set(ref this Vector3 v, float? x = null, float? y = null, float? z = null)
    {
        if (x.HasValue) v.X = x.Value;
        if (y.HasValue) v.Y = y.Value;
        if (z.HasValue) v.Z = z.Value;
    }

    /// <summary>Replaces the vector's x, keeping the other components.</summary>
    public static void SetX(ref this Vector3 v, float x) => v.X = x;

    /// <summary>Replaces the vector's y, keeping the other components.</summary>
    public static void SetY(ref this Vector3 v, float y) => v.Y = y;

    /// <summary>Replaces the vector's z, keeping the other components.</summary>
    public static void SetZ(ref this Vector3 v, float z) => v.Z = z;

    /// <summary>Replaces the vector's x and y, keeping the other component.</summary>
    public static void SetXY(ref this Vector3 v, float x, float y) => v.Set(x, y);

    /// <summary>Replaces the vector's x and z, keeping the other component.</summary>
    public static void SetXZ(ref this Vector3 v, float x, float z) => v.Set(x, null, z);

    /// <summary>Replaces the vector's y and z, keeping the other component.</summary>
    public static void SetYZ(ref this Vector3 v, float y, float z) => v.Set(null, y, z);

    /// <summary>Replaces the given components of the 2D vector, keeping the others.</summary>
    public static void Set(ref this Vector2 v, float? x = null, float? y = null)
    {
        if (x.HasValue) v.X = x.Value;
        if (y.HasValue) v.Y = y.Value;
    }

    /// <summary>Replaces the 2D vector's x, keeping the other components.</summary>
    public static void SetX(ref this Vector2 v, float x) => v.X = x;

    /// <summary>Replaces the 2D vector's y, keeping the other components.</summary>
    public static void SetY(ref this Vector2 v, float y) => v.Y = y;

    /// <summary>Adds to the given components of the vector.</summary>
    public static void Add(ref this Vector3 v, float? x = null, float? y = null, float? z = null)
    {
        if (x.HasValue) v.X += x.Value;
        if (y.HasValue) v.Y += y.Value;
        if (z.HasValue) v.Z += z.Value;
    }

    /// <summary>Adds to the vector's x.</summary>
    public static void AddX(ref this Vector3 v, float x) => v.X += x;

    /// <summary>Adds to the vector's y.</summary>
    public static void AddY(ref this Vector3 v, float y) => v.Y += y;

    /// <summary>Adds to the vector's z.</summary>
    public static void AddZ(ref this Vector3 v, float z) => v.Z += z;

    /// <summary>Adds to the vector's x and y.</summary>
    public static void AddXY(ref this Vector3 v, float x, float y) => v.Add(x, y);

    /// <summary>Adds to the vector's x and z.</summary>
    public static void AddXZ(ref this Vector3 v, float x, float z) => v.Add(x, null, z);

    /// <summary>Adds to the vector's y and z.</summary>
    public static void AddYZ(ref this Vector3 v, float y, float z) => v.Add(null, y, z);

    /// <summary>Adds to the given components of the 2D vector.</summary>
    public static void Add(ref this Vector2 v, float? x = null, float? y = null)
    {
        if (x.HasValue) v.X += x.Value;
        if (y.HasValue) v.Y += y.Value;
    }

    /// <summary>Adds to the 2D vector's x.</summary>
    public static void AddX(ref this Vector2 v, float x) => v.X += x;

    /// <summary>Adds to the 2D vector's y.</summary>
    public static void AddY(ref this Vector2 v, float y) => v.Y += y;

    /// <summary>Clamps x; an absent bound leaves that side open.</summary>
    public static void ClampX(ref this Vector3 v, float? min = null, float? max = null) => v.X = ClampValue(v.X, min, max);

    /// <summary>Clamps the vector's y; an absent bound leaves that side open.</summary>
    public static void ClampY(ref this Vector3 v, float? min = null, float? max = null) => v.Y = ClampValue(v.Y, min, max);

    /// <summary>Clamps the vector's z; an absent bound leaves that side open.</summary>
    public static void ClampZ(ref this Vector3 v, float? min = null, float? max = null) => v.Z = ClampValue(v.Z, min, max);

    /// <summary>Clamps x, then y, then z; an absent bound leaves that side open.</summary>
    public static void Clamp(ref this Vector3 v, float? minX = null, float? maxX = null, float? minY = null, float? maxY = null,
        float? minZ = null, float? maxZ = null)
    {
        v.ClampX(minX, maxX);
        v.ClampY(minY, maxY);
        v.ClampZ(minZ, maxZ);
    }

    /// <summary>Clamps the 2D vector's x; an absent bound leaves that side open.</summary>
    public static void ClampX(ref this Vector2 v, float? min = null, float? max = null) => v.X = ClampValue(v.X, min, max);

    /// <summary>Clamps the 2D vector's y; an absent bound leaves that side open.</summary>
    public static void ClampY(ref this Vector2 v, float? min = null, float? max = null) => v.Y = ClampValue(v.Y, min, max);

    /// <summary>Clamps x, then y; an absent bound leaves that side open.</summary>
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
