namespace Engine.Desktop;

/// <summary>
/// Mipmap levels of RGBA8 pixels made on the CPU. A software GL driver generates mipmaps by drawing
/// (compiling a blit shader on first use, tens of milliseconds each new size); averaging the few
/// texels here costs a fraction of that and gives the same box-filtered levels.
/// </summary>
public static class MipChain
{
    /// <summary>Levels of a full chain down to 1 × 1, the base level included.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>The size of level <paramref name="level"/> of a base of <paramref name="width"/> × <paramref name="height"/> (halved, rounded down, at least 1).</summary>
    public static (int Width, int Height) SizeOf(int width, int height, int level)
        => (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>
    /// Writes the next level of <paramref name="source"/> (<paramref name="width"/> × <paramref name="height"/>
    /// RGBA8 texels) into <paramref name="target"/>: each texel the rounded mean of the source texels it
    /// covers (2 × 2, or 3 wide or high where an odd size halves), each channel on its own.
    /// </summary>
    public static void Downsample(ReadOnlySpan<byte> source, int width, int height, Span<byte> target)
    {
        var (w, h) = SizeOf(width, height, 1);
        if (source.Length < width * height * 4) throw new ArgumentException($"{width} x {height} texels need {width * height * 4} bytes, got {source.Length}.", nameof(source));
        if (target.Length < w * h * 4) throw new ArgumentException($"the next level ({w} x {h}) needs {w * h * 4} bytes, got {target.Length}.", nameof(target));
        for (var y = 0; y < h; y++)
        {
            var (y0, y1) = Span(y, h, height);
            for (var x = 0; x < w; x++)
            {
                var (x0, x1) = Span(x, w, width);
                int r = 0, g = 0, b = 0, a = 0;
                for (var sy = y0; sy < y1; sy++)
                {
                    var row = source.Slice((sy * width + x0) * 4, (x1 - x0) * 4);
                    for (var i = 0; i < row.Length; i += 4)
                    {
                        r += row[i];
                        g += row[i + 1];
                        b += row[i + 2];
                        a += row[i + 3];
                    }
                }
                var n = (x1 - x0) * (y1 - y0);
                var o = (y * w + x) * 4;
                target[o] = (byte)((r + n / 2) / n);
                target[o + 1] = (byte)((g + n / 2) / n);
                target[o + 2] = (byte)((b + n / 2) / n);
                target[o + 3] = (byte)((a + n / 2) / n);
            }
        }
    }

    // The source texels under target texel i of n: the pair below it, widened to the odd one left over.
    private static (int Start, int End) Span(int i, int n, int sourceSize)
    {
        if (sourceSize == 1) return (0, 1);
        var start = i * sourceSize / n;
        var end = (i + 1) * sourceSize / n;
        return (start, Math.Max(end, start + 1));
    }
}
