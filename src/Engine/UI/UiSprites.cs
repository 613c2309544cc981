using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Sprites drawn in code for the UI: white, rounded rectangles and pills (sliced), circles, rings,
/// soft shadows and a top-lit gloss. White shapes, so an image's colour tints them. Made once per process.
/// </summary>
public static class UiSprites
{
    private static readonly Lock s_lock = new();
    private static readonly Dictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);

    /// <summary>The names <see cref="Get"/> knows.</summary>
    public static readonly string[] Names = ["White", "RoundedRect", "RoundedRectSmall", "Pill", "Circle", "Ring", "Shadow", "SoftCircle", "Gloss", "RoundedOutline", "EdgeGlow", "Check", "Cross", "Star", "Heart"];

    public static Sprite White => Get("White");
    public static Sprite RoundedRect => Get("RoundedRect");
    public static Sprite RoundedRectSmall => Get("RoundedRectSmall");
    public static Sprite Pill => Get("Pill");
    public static Sprite Circle => Get("Circle");
    public static Sprite Ring => Get("Ring");
    public static Sprite Shadow => Get("Shadow");
    public static Sprite SoftCircle => Get("SoftCircle");
    public static Sprite Gloss => Get("Gloss");
    public static Sprite EdgeGlow => Get("EdgeGlow");
    public static Sprite Check => Get("Check");
    public static Sprite Cross => Get("Cross");
    public static Sprite Star => Get("Star");
    public static Sprite Heart => Get("Heart");
    public static Sprite RoundedOutline => Get("RoundedOutline");

    /// <summary>Whether a built-in sprite of that name exists.</summary>
    public static bool Exists(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>A built-in sprite by name; throws listing the names when it is unknown.</summary>
    public static Sprite Get(string name)
    {
        lock (s_lock)
        {
            if (s_sprites.TryGetValue(name, out var sprite)) return sprite;
            sprite = Make(name);
            s_sprites[name] = sprite;
            return sprite;
        }
    }

    private static Sprite Make(string name) => name switch
    {
        "White" => Shape(name, 4, 4, 0, (_, _) => 1f),
        "RoundedRect" => Rounded(name, 96, 32f),
        "RoundedRectSmall" => Rounded(name, 48, 14f),
        "Pill" => Rounded(name, 128, 63.5f),
        "RoundedOutline" => Outline(name, 96, 32f, 6f),
        "Circle" => Shape(name, 256, 256, 0, (x, y) => Coverage(-(RoundedBoxDistance(new Vector2(x, y), new Vector2(128), new Vector2(128), 128f)))),
        "Ring" => Shape(name, 256, 256, 0, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(128));
            return Coverage(MathF.Min(128f - d, d - 96f));
        }),
        "Shadow" => ShadowSprite(name),
        "SoftCircle" => Shape(name, 128, 128, 0, (x, y) =>
        {
            // A round shadow: solid to half the radius, then a smooth fall to nothing at the rim.
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(64)) / 64f;
            var t = Math.Clamp((1f - d) / 0.5f, 0f, 1f);
            return t * t * (3f - 2f * t);
        }),
        "Gloss" => GlossSprite(name),
        "EdgeGlow" => Shape(name, 96, 96, 47f, (x, y) =>
        {
            // Strong at the edge, gone 40 pixels in: sliced without its centre, it frames the screen.
            var edge = MathF.Min(MathF.Min(x + 0.5f, 96f - x - 0.5f), MathF.Min(y + 0.5f, 96f - y - 0.5f));
            var t = Math.Clamp(1f - edge / 40f, 0f, 1f);
            return t * t;
        }),
        "Check" => Icon(name, p => Stroke(p, 0.085f, new(0.2f, 0.52f), new(0.42f, 0.3f), new(0.8f, 0.72f))),
        "Cross" => Icon(name, p => Stroke(p, 0.085f, new(0.25f, 0.25f), new(0.75f, 0.75f)) || Stroke(p, 0.085f, new(0.25f, 0.75f), new(0.75f, 0.25f))),
        "Star" => Icon(name, InStar),
        "Heart" => Icon(name, p =>
        {
            var x = (p.X - 0.5f) * 2.6f;
            var y = (p.Y - 0.45f) * 2.6f;
            var a = x * x + y * y - 1f;
            return a * a * a - x * x * y * y * y <= 0f;
        }),
        _ => throw new ArgumentException($"There is no UI sprite named '{name}'. Known: {string.Join(", ", Names)}.", nameof(name)),
    };

    private static Sprite Rounded(string name, int size, float radius)
    {
        var half = new Vector2(size * 0.5f);
        var border = MathF.Ceiling(radius) + 1f;
        border = MathF.Min(border, size * 0.5f);
        return Shape(name, size, size, border, (x, y) => Coverage(-RoundedBoxDistance(new Vector2(x, y), half, half, radius)));
    }

    private static Sprite Outline(string name, int size, float radius, float width)
    {
        var half = new Vector2(size * 0.5f);
        var border = MathF.Min(MathF.Ceiling(radius) + 1f, size * 0.5f);
        return Shape(name, size, size, border, (x, y) =>
        {
            var d = RoundedBoxDistance(new Vector2(x, y), half, half, radius);
            return Coverage(MathF.Min(-d, d + width));
        });
    }

    private static Sprite ShadowSprite(string name)
    {
        const int size = 128;
        const float blur = 24f;
        var half = new Vector2(size * 0.5f);
        var box = half - new Vector2(blur);
        return Shape(name, size, size, 48f, (x, y) =>
        {
            var d = RoundedBoxDistance(new Vector2(x, y), half, box, 24f);
            var t = Math.Clamp(1f - (d + blur * 0.5f) / (blur * 1.5f), 0f, 1f);
            return t * t * (3f - 2f * t);
        });
    }

    private static Sprite GlossSprite(string name)
    {
        // White with alpha fading from the top: laid over a button it gives a soft top light.
        const int size = 96;
        var half = new Vector2(size * 0.5f);
        return Shape(name, size, size, 33f, (x, y) =>
        {
            var inside = Coverage(-RoundedBoxDistance(new Vector2(x, y), half, half, 32f));
            var light = Math.Clamp((y / (float)size - 0.45f) / 0.55f, 0f, 1f);
            return inside * light * 0.55f;
        });
    }

    /// <summary>A white icon from an inside test over the unit square, smoothed by 4 x 4 samples per pixel.</summary>
    private static Sprite Icon(string name, Func<Vector2, bool> inside)
    {
        const int size = 128;
        return Shape(name, size, size, 0, (x, y) =>
        {
            var hits = 0;
            for (var sy = 0; sy < 4; sy++)
            {
                for (var sx = 0; sx < 4; sx++)
                {
                    if (inside(new Vector2((x + (sx + 0.5f) / 4f) / size, (y + (sy + 0.5f) / 4f) / size))) hits++;
                }
            }
            return hits / 16f;
        });
    }

    /// <summary>Whether a point is within half a width of a polyline (round caps and joints).</summary>
    private static bool Stroke(Vector2 p, float halfWidth, params Vector2[] points)
    {
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(p, a + ab * t) <= halfWidth) return true;
        }
        return false;
    }

    private static bool InStar(Vector2 p)
    {
        // Five points, the top one up; inside when inside the polygon of ten corners.
        Span<Vector2> corners = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? 0.47f : 0.2f;
            corners[i] = new Vector2(0.5f + r * MathF.Cos(angle), 0.48f + r * MathF.Sin(angle));
        }
        var inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var a = corners[i];
            var b = corners[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Signed distance from a pixel centre to a rounded box (negative inside).</summary>
    private static float RoundedBoxDistance(Vector2 pixel, Vector2 center, Vector2 halfSize, float radius)
    {
        var p = Vector2.Abs(pixel + new Vector2(0.5f) - center) - (halfSize - new Vector2(radius));
        var outside = Vector2.Max(p, Vector2.Zero).Length();
        var inside = MathF.Min(MathF.Max(p.X, p.Y), 0f);
        return outside + inside - radius;
    }

    private static float Coverage(float insideDistance) => Math.Clamp(insideDistance + 0.5f, 0f, 1f);

    private static Sprite Shape(string name, int width, int height, float border, Func<int, int, float> alpha)
    {
        var texture = new UiTexture(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++) texture.SetPixel(x, y, 1f, 1f, 1f, alpha(x, y));
        }
        return new Sprite(texture, border: new Vector4(border), pixelsPerUnit: 100f, name: name);
    }
}
