namespace Engine.Text;

/// <summary>
/// One RGBA8 texture holding every glyph rendered so far (white with coverage in alpha), packed in
/// shelves from the bottom. It grows taller when full (existing glyphs keep their pixels) and, at
/// its largest, starts over with a new <see cref="Generation"/> so texts lay themselves out again.
/// <see cref="Version"/> changes whenever pixels change, so the renderer uploads only then.
/// </summary>
public sealed class GlyphAtlas : ITextureSource
{
    public const int AtlasWidth = 1024;
    public const int DefaultMaxHeight = 4096;
    private const int Padding = 2;

    private readonly Dictionary<(int Font, int Codepoint, int Size), GlyphInfo> _glyphs = new();
    private readonly Lock _lock = new();
    private byte[] _pixels;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    public GlyphAtlas(int initialHeight = 256, int maxHeight = DefaultMaxHeight)
    {
        MaxHeight = Math.Max(16, maxHeight);
        Height = Math.Clamp(initialHeight, 16, MaxHeight);
        _pixels = new byte[AtlasWidth * Height * 4];
    }

    /// <summary>The atlas every text of the run on this thread shares.</summary>
    public static GlyphAtlas Shared => s_shared.Value;

    // Each run draws from its own atlas, so a run filling or resetting it never disturbs another.
    private static readonly RunLocal<GlyphAtlas> s_shared = new(static () => new GlyphAtlas());

    public int Width => AtlasWidth;

    public int Height { get; private set; }

    /// <summary>The tallest the atlas grows before it starts over.</summary>
    public int MaxHeight { get; }

    public int Version { get; private set; } = 1;

    /// <summary>Changes when the atlas starts over; glyph rectangles from before are then stale.</summary>
    public int Generation { get; private set; }

    public int GlyphCount => _glyphs.Count;

    public bool Smooth => true;

    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>The glyph of a code point at an em size in pixels, rendered on first use.</summary>
    public GlyphInfo Get(Font font, int codepoint, int pixelSize)
    {
        lock (_lock)
        {
            var key = (font.Id, codepoint, pixelSize);
            if (_glyphs.TryGetValue(key, out var glyph)) return glyph;
            glyph = Render(font, codepoint, pixelSize);
            _glyphs[key] = glyph;
            return glyph;
        }
    }

    private GlyphInfo Render(Font font, int codepoint, int pixelSize)
    {
        var scale = font.ScaleForSize(pixelSize);
        var advance = font.Advance(codepoint) * scale;
        var coverage = font.Rasterize(codepoint, scale, out var w, out var h, out var x0, out var y0);
        if (w == 0 || h == 0) return new GlyphInfo(0, 0, 0, 0, 0, 0, advance);
        if (w + Padding > AtlasWidth) throw new ArgumentOutOfRangeException(nameof(pixelSize), $"Glyphs of {pixelSize} pixels do not fit the atlas.");
        if (!Reserve(w, h, out var x, out var y))
        {
            Log.Warning($"The glyph atlas is full at {AtlasWidth} x {Height}; it starts over.");
            StartOver();
            Reserve(w, h, out x, out y);
        }
        for (var row = 0; row < h; row++)
        {
            // Bitmap rows run top-down; atlas rows bottom-up.
            var target = ((y + h - 1 - row) * AtlasWidth + x) * 4;
            for (var col = 0; col < w; col++)
            {
                var i = target + col * 4;
                _pixels[i] = 255;
                _pixels[i + 1] = 255;
                _pixels[i + 2] = 255;
                _pixels[i + 3] = coverage[row * w + col];
            }
        }
        Version++;
        return new GlyphInfo(x, y, w, h, x0, -(y0 + h), advance);
    }

    private bool Reserve(int w, int h, out int x, out int y)
    {
        if (_shelfX + w + Padding > AtlasWidth)
        {
            _shelfY += _shelfHeight + Padding;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        while (_shelfY + Math.Max(h, _shelfHeight) + Padding > Height)
        {
            if (Height >= MaxHeight)
            {
                x = y = 0;
                return false;
            }
            Grow();
        }
        x = _shelfX + Padding / 2;
        y = _shelfY + Padding / 2;
        _shelfX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    private void Grow()
    {
        var height = Math.Min(MaxHeight, Height * 2);
        var pixels = new byte[AtlasWidth * height * 4];
        _pixels.CopyTo(pixels, 0);
        _pixels = pixels;
        Height = height;
        Version++;
    }

    private void StartOver()
    {
        _glyphs.Clear();
        Array.Clear(_pixels);
        _shelfX = _shelfY = _shelfHeight = 0;
        Generation++;
        Version++;
    }
}
