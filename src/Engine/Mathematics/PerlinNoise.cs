namespace Engine.Mathematics;

/// <summary>Classic 2D gradient noise with values in [0, 1], smooth everywhere and 0.5 on every whole-number lattice point.</summary>
public static class PerlinNoise
{
    private static readonly byte[] s_permutation = BuildPermutation();

    /// <summary>The noise at (x, y), in [0, 1].</summary>
    public static float Sample(float x, float y)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var xi = (int)((long)fx & 255);
        var yi = (int)((long)fy & 255);
        var dx = x - fx;
        var dy = y - fy;
        var u = Fade(dx);
        var v = Fade(dy);
        var p = s_permutation;
        var aa = p[p[xi] + yi];
        var ab = p[p[xi] + yi + 1];
        var ba = p[p[xi + 1] + yi];
        var bb = p[p[xi + 1] + yi + 1];
        var x1 = Lerp(Gradient(aa, dx, dy), Gradient(ba, dx - 1f, dy), u);
        var x2 = Lerp(Gradient(ab, dx, dy - 1f), Gradient(bb, dx - 1f, dy - 1f), u);
        // The raw value lies within ±1 (diagonal gradients all facing the middle); map it onto [0, 1].
        var raw = Lerp(x1, x2, v);
        return Math.Clamp(raw * 0.5f + 0.5f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle so the noise is the same on every run and machine.
        var table = new byte[256];
        for (var i = 0; i < 256; i++) table[i] = (byte)i;
        uint state = 0x9E3779B9;
        for (var i = 255; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var j = (int)(state % (uint)(i + 1));
            (table[i], table[j]) = (table[j], table[i]);
        }
        var doubled = new byte[513];
        for (var i = 0; i < 513; i++) doubled[i] = table[i & 255];
        return doubled;
    }
}
