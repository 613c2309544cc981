namespace Engine.Rendering;

/// <summary>A texture whose pixels are made in code (RGBA, row 0 at the bottom).</summary>
public sealed class Texture2D : Texture
{
    private Color[] _pixels;

    public Texture2D(int width, int height) : base(width, height)
    {
        _pixels = new Color[width * height];
        Array.Fill(_pixels, Color.White);
    }

    /// <summary>Grows on <see cref="Apply"/>, so the GPU copy knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>A pixel; (0, 0) is the bottom left.</summary>
    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    /// <summary>Sets a pixel; call <see cref="Apply"/> to have it drawn.</summary>
    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    /// <summary>A copy of all pixels, bottom row first.</summary>
    public Color[] GetPixels() => (Color[])_pixels.Clone();

    /// <summary>Replaces all pixels, bottom row first; call <see cref="Apply"/> to have them drawn.</summary>
    public void SetPixels(Color[] pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} pixels for {Width} x {Height}, got {pixels.Length}.", nameof(pixels));
        pixels.CopyTo(_pixels, 0);
    }

    /// <summary>The pixels as they are now, without copying.</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    /// <summary>Changes the size; the pixels start over (cleared).</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width} x {height}.");
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
        Version++;
    }

    /// <summary>A one-colour texture.</summary>
    public static Texture2D Solid(Color color, int size = 1)
    {
        var t = new Texture2D(size, size) { Name = "Solid" };
        Array.Fill(t._pixels, color);
        t.Apply();
        return t;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width} x {Height}.");
        return y * Width + x;
    }
}
