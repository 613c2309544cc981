/*
 * Holds decoded pixels as RGBA bytes, top row first, and answers questions about them in
 * coordinates whose y grows upwards. Load and FromRows both end in the private constructor. At and
 * Count then flip y to find the stored row, scale channels to 0..1 and ignore alpha.
 */
using System.Numerics;
using StbImageSharp;

namespace DesktopTesting;

/// <summary>A decoded screenshot, read in screen pixels (origin bottom-left, like the engine).</summary>
public sealed class Picture
{
    private readonly byte[] _rgba;

    private Picture(byte[] rgba, int width, int height)
    {
        _rgba = rgba;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        using var stream = File.OpenRead(path);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new Picture(image.Data, image.Width, image.Height);
    }

    /// <summary>
    /// Keeps the caller's array without copying, so later writes to it show in the picture. It
    /// needs width * height * 4 bytes.
    /// </summary>
    public static Picture FromRows(byte[] rgbaTopFirst, int width, int height) => new(rgbaTopFirst, width, height);

    /// <summary>The colour at a screen point, averaged over a small square to step over edges and noise.</summary>
    public Vector3 At(Vector2 screen, int radius = 2)
    {
        var sum = Vector3.Zero;
        var n = 0;
        var cx = (int)MathF.Round(screen.X);
        var cy = (int)MathF.Round(screen.Y);
        for (var dy = -radius; dy <= radius; dy++)
        {
            for (var dx = -radius; dx <= radius; dx++)
            {
                var x = Math.Clamp(cx + dx, 0, Width - 1);
                // Row 0 is the top: with Height 100, y 0 reads row 99. Clamping repeats border
                // pixels, so radius 2 always averages 25 samples.
                var row = Height - 1 - Math.Clamp(cy + dy, 0, Height - 1);
                var i = (row * Width + x) * 4;
                sum += new Vector3(_rgba[i], _rgba[i + 1], _rgba[i + 2]) / 255f;
                n++;
            }
        }
        return sum / n;
    }

    /// <summary>How many pixels inside a screen rectangle match.</summary>
    public int Count(Rect screen, Func<Vector3, bool> match)
    {
        var n = 0;
        // Both bounds truncate and the end is exclusive: Y 1.5 with Height 2 visits rows 1 and 2.
        for (var y = (int)MathF.Max(0, screen.Y); y < (int)MathF.Min(Height, screen.Y + screen.Height); y++)
        {
            for (var x = (int)MathF.Max(0, screen.X); x < (int)MathF.Min(Width, screen.X + screen.Width); x++)
            {
                var i = ((Height - 1 - y) * Width + x) * 4;
                if (match(new Vector3(_rgba[i], _rgba[i + 1], _rgba[i + 2]) / 255f)) n++;
            }
        }
        return n;
    }

    public static float Luminance(Vector3 c) => 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;
}
