using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A coloured rectangle, optionally textured by a sprite: simple (stretched), sliced (nine pieces
/// with fixed corners, for rounded panels and buttons) or filled (a horizontal, vertical or radial
/// part given by <see cref="FillAmount"/>). A sprite can be authored by its name in the
/// <see cref="UiSprites"/> library ("RoundedRect", "Circle", ...).
/// </summary>
public sealed class Image : Graphic
{
    [Authored] private string? _spriteName;
    [Authored] private ImageType _type = ImageType.Simple;
    [Authored] private FillMethod _fillMethod = FillMethod.Horizontal;
    [Authored] private int _fillOrigin;
    [Authored] private bool _fillClockwise = true;
    [Authored] private float _fillAmount = 1f;
    [Authored] private bool _preserveAspect;
    [Authored] private float _pixelsPerUnitMultiplier = 1f;
    [Authored] private bool _fillCenter = true;

    private Sprite? _sprite;

    /// <summary>The sprite; when none is set, the authored sprite name is looked up in <see cref="UiSprites"/>.</summary>
    public Sprite? Sprite
    {
        get
        {
            if (_sprite is null && !string.IsNullOrEmpty(_spriteName))
            {
                if (UiSprites.Exists(_spriteName)) _sprite = UiSprites.Get(_spriteName);
                else
                {
                    // Drawn plain rather than failing every frame; scene files are checked on load.
                    Log.Error($"Image on '{GameObject.Path}': there is no UI sprite named '{_spriteName}'.", this);
                    _spriteName = null;
                }
            }
            return _sprite;
        }
        set
        {
            _sprite = value;
            _spriteName = null;
        }
    }

    public ImageType Type { get => _type; set => _type = value; }

    public FillMethod FillMethod { get => _fillMethod; set => _fillMethod = value; }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => _fillOrigin; set => _fillOrigin = value; }

    /// <summary>Direction of the radial sweep.</summary>
    public bool FillClockwise { get => _fillClockwise; set => _fillClockwise = value; }

    /// <summary>The filled share, 0..1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>The built-in sprite name as authored, if any.</summary>
    public string? SpriteName => _spriteName;

    /// <summary>Keeps a simple sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => _preserveAspect = value; }

    /// <summary>Sliced images: rectangle units per sprite border pixel is 1 divided by this.</summary>
    public float PixelsPerUnitMultiplier { get => _pixelsPerUnitMultiplier; set => _pixelsPerUnitMultiplier = MathF.Max(0.01f, value); }

    /// <summary>Sliced images: whether the middle piece is drawn (off leaves a frame).</summary>
    public bool FillCenter { get => _fillCenter; set => _fillCenter = value; }

    public override ITextureSource? MainTexture => Sprite?.Texture;

    /// <summary>Copies share the sprite (pixels are never duplicated).</summary>
    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        if (source is Image image) _sprite = image._sprite;
    }

    protected internal override void PopulateMesh(UiMesh mesh, Rect rect, Color color)
    {
        var sprite = Sprite;
        var uvMin = sprite?.UvMin ?? Vector2.Zero;
        var uvMax = sprite?.UvMax ?? Vector2.One;
        switch (_type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                AddSliced(mesh, rect, sprite, color);
                break;
            case ImageType.Filled:
                AddFilled(mesh, rect, sprite, uvMin, uvMax, color);
                break;
            default:
                if (_preserveAspect && sprite is not null) rect = FitAspect(rect, sprite.Rect.Width / sprite.Rect.Height);
                mesh.AddQuad(rect.Min, rect.Max, uvMin, uvMax, color);
                break;
        }
    }

    private static Rect FitAspect(Rect rect, float aspect)
    {
        if (rect.Height <= 0f || rect.Width <= 0f) return rect;
        var w = rect.Width;
        var h = rect.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }

    private void AddSliced(UiMesh mesh, Rect rect, Sprite sprite, Color color)
    {
        var b = sprite.Border / _pixelsPerUnitMultiplier;
        // Borders larger than the rectangle shrink together, evenly, so round corners stay round.
        var k = 1f;
        if (b.X + b.Z > rect.Width && b.X + b.Z > 0) k = MathF.Min(k, rect.Width / (b.X + b.Z));
        if (b.Y + b.W > rect.Height && b.Y + b.W > 0) k = MathF.Min(k, rect.Height / (b.Y + b.W));
        var kx = k;
        var ky = k;
        Span<float> xs = [rect.X, rect.X + b.X * kx, rect.X + rect.Width - b.Z * kx, rect.X + rect.Width];
        Span<float> ys = [rect.Y, rect.Y + b.Y * ky, rect.Y + rect.Height - b.W * ky, rect.Y + rect.Height];
        var tw = (float)sprite.Texture.Width;
        var th = (float)sprite.Texture.Height;
        var s = sprite.Rect;
        var sb = sprite.Border;
        Span<float> us = [s.X / tw, (s.X + sb.X) / tw, (s.X + s.Width - sb.Z) / tw, (s.X + s.Width) / tw];
        Span<float> vs = [s.Y / th, (s.Y + sb.Y) / th, (s.Y + s.Height - sb.W) / th, (s.Y + s.Height) / th];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y] || (x == 1 && y == 1 && !_fillCenter)) continue;
                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
            }
        }
    }

    private void AddFilled(UiMesh mesh, Rect rect, Sprite? sprite, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var amount = _fillAmount;
        if (amount <= 0f) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
            {
                var axis = _fillMethod == FillMethod.Horizontal ? 0 : 1;
                var min = rect.Min;
                var max = rect.Max;
                var uMin = uvMin;
                var uMax = uvMax;
                if (_fillOrigin == 0)
                {
                    Set(ref max, axis, Get(min, axis) + (Get(max, axis) - Get(min, axis)) * amount);
                    Set(ref uMax, axis, Get(uMin, axis) + (Get(uMax, axis) - Get(uMin, axis)) * amount);
                }
                else
                {
                    Set(ref min, axis, Get(max, axis) - (Get(max, axis) - Get(min, axis)) * amount);
                    Set(ref uMin, axis, Get(uMax, axis) - (Get(uMax, axis) - Get(uMin, axis)) * amount);
                }
                // A sprite with borders (a pill, a rounded bar) stays round at both ends of the filled part.
                if (sprite is not null && sprite.Border != Vector4.Zero) AddSliced(mesh, Rect.FromMinMax(min, max), sprite, color);
                else mesh.AddQuad(min, max, uMin, uMax, color);
                break;
            }
            case FillMethod.Radial360:
                AddRadial(mesh, rect, uvMin, uvMax, color, amount);
                break;
        }
    }

    private void AddRadial(UiMesh mesh, Rect rect, Vector2 uvMin, Vector2 uvMax, Color color, float amount)
    {
        if (amount >= 1f)
        {
            mesh.AddQuad(rect.Min, rect.Max, uvMin, uvMax, color);
            return;
        }
        // Angles are measured in the unit square, so a quarter fill is a quadrant whatever the aspect.
        var start = (_fillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        var direction = _fillClockwise ? -1f : 1f;
        var sweep = amount * 360f;
        var center = AddRadialVertex(mesh, rect, uvMin, uvMax, color, Vector2.Zero);
        var previous = AddRadialVertex(mesh, rect, uvMin, uvMax, color, SquarePoint(start));
        // Corners of the square lie at 45, 135, 225 and 315 degrees.
        var firstCorner = direction > 0 ? MathF.Floor((start - 45f) / 90f + 1f) * 90f + 45f : MathF.Ceiling((start - 45f) / 90f - 1f) * 90f + 45f;
        for (var corner = firstCorner; MathF.Abs(corner - start) < sweep; corner += direction * 90f)
        {
            var v = AddRadialVertex(mesh, rect, uvMin, uvMax, color, SquarePoint(corner));
            AddFanTriangle(mesh, center, previous, v, direction);
            previous = v;
        }
        var end = AddRadialVertex(mesh, rect, uvMin, uvMax, color, SquarePoint(start + direction * sweep));
        AddFanTriangle(mesh, center, previous, end, direction);
    }

    private static void AddFanTriangle(UiMesh mesh, int center, int a, int b, float direction)
    {
        // Keep counter-clockwise winding either way.
        if (direction > 0) mesh.AddTriangle(center, a, b);
        else mesh.AddTriangle(center, b, a);
    }

    private static Vector2 SquarePoint(float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        return d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    private static int AddRadialVertex(UiMesh mesh, Rect rect, Vector2 uvMin, Vector2 uvMax, Color color, Vector2 unit)
    {
        var t = (unit + Vector2.One) * 0.5f;
        return mesh.AddVertex(rect.Min + t * rect.Size, uvMin + t * (uvMax - uvMin), color);
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
