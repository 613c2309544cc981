using System.Numerics;

namespace KiruGames.Tools;

/// <summary>Bilinear interpolation over a quad whose corners a, b, c, d go round its edge.</summary>
public static class QuadraticLerp
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float u, float v)
    {
        u = Math.Clamp(u, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        var p = a + (b - a) * u;
        var q = d + (c - d) * u;
        return p + (q - p) * v;
    }

    public static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float u, float v)
    {
        u = Math.Clamp(u, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        var p = a + (b - a) * u;
        var q = d + (c - d) * u;
        return p + (q - p) * v;
    }
}
