using System.Numerics;

namespace KiruGames.Tools;

/// <summary>Bilinear interpolation over a quad whose corners a, b, c, d go round its edge.</summary>
public static class QuadraticLerp
{
    /// <summary>With u and v clamped to 0..1: a to b by u, d to c by u, then between the two by v.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float u, float v)
    {
        u = Math.Clamp(u, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        var p = a + (b - a) * u;
        var q = d + (c - d) * u;
        return p + (q - p) * v;
    }

    /// <summary>The 2D form of the same interpolation.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float u, float v)
    {
        var r = Lerp(new Vector3(a, 0f), new Vector3(b, 0f), new Vector3(c, 0f), new Vector3(d, 0f), u, v);
        return new Vector2(r.X, r.Y);
    }
}
