namespace Game.Procedural;

/// <summary>
/// A small soft-edged painter for face and icon textures: shapes are blended "over" with a one-pixel
/// anti-aliased edge, so faces stay crisp at any size the renderer draws them.
/// </summary>
public sealed class FacePainter
{
    private readonly int _size;
    private readonly Color[] _pixels;

    public FacePainter(int size)
    {
        _size = size;
        _pixels = new Color[size * size];
    }

    /// <summary>Fills an ellipse; coordinates are in 0..1 of the texture, y up.</summary>
    public FacePainter Ellipse(float cx, float cy, float rx, float ry, Color color)
        => Shape(color, (x, y) =>
        {
            var dx = (x - cx) / rx;
            var dy = (y - cy) / ry;
            return (1f - MathF.Sqrt(dx * dx + dy * dy)) * MathF.Min(rx, ry);
        });

    /// <summary>Strokes an arc of a circle from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (0 = right, counter-clockwise).</summary>
    public FacePainter Arc(float cx, float cy, float radius, float fromDegrees, float toDegrees, float width, Color color)
        => Shape(color, (x, y) =>
        {
            var dx = x - cx;
            var dy = y - cy;
            var angle = MathF.Atan2(dy, dx) * (180f / MathF.PI);
            if (!InArc(angle, fromDegrees, toDegrees)) return -1f;
            return width / 2f - MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - radius);
        });

    /// <summary>Strokes a straight segment with round ends.</summary>
    public FacePainter Line(float x0, float y0, float x1, float y1, float width, Color color)
        => Shape(color, (x, y) =>
        {
            var vx = x1 - x0;
            var vy = y1 - y0;
            var t = Math.Clamp(((x - x0) * vx + (y - y0) * vy) / (vx * vx + vy * vy), 0f, 1f);
            var px = x0 + vx * t - x;
            var py = y0 + vy * t - y;
            return width / 2f - MathF.Sqrt(px * px + py * py);
        });

    /// <summary>A copy of the painted pixels, bottom row first.</summary>
    public Color[] ToPixels() => (Color[])_pixels.Clone();

    private FacePainter Shape(Color color, Func<float, float, float> insideDistance)
    {
        var pixel = 1f / _size;
        for (var j = 0; j < _size; j++)
        {
            var y = (j + 0.5f) * pixel;
            for (var i = 0; i < _size; i++)
            {
                var x = (i + 0.5f) * pixel;
                var coverage = Math.Clamp(insideDistance(x, y) / pixel + 0.5f, 0f, 1f);
                if (coverage <= 0f) continue;
                ref var p = ref _pixels[j * _size + i];
                p = Over(p, color, coverage * color.A);
            }
        }
        return this;
    }

    private static Color Over(Color under, Color over, float alpha)
    {
        var a = alpha + under.A * (1f - alpha);
        if (a <= 0f) return Color.Clear;
        float Mix(float u, float o) => (o * alpha + u * under.A * (1f - alpha)) / a;
        return new Color(Mix(under.R, over.R), Mix(under.G, over.G), Mix(under.B, over.B), a);
    }

    private static bool InArc(float angle, float from, float to)
    {
        var span = to - from;
        if (span >= 360f) return true;
        var offset = (angle - from) % 360f;
        if (offset < 0f) offset += 360f;
        return offset <= span;
    }
}
