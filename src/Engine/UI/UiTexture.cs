namespace Engine.UI;

/// <summary>A small RGBA8 texture made in code (rows from the bottom up), for the built-in UI sprites.</summary>
internal sealed class UiTexture : ITextureSource
{
    private readonly byte[] _pixels;

    public UiTexture(int width, int height, bool smooth = true)
    {
        Width = width;
        Height = height;
        Smooth = smooth;
        _pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public int Version { get; private set; } = 1;

    public bool Smooth { get; }

    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>Sets a pixel from straight colour values in 0..1.</summary>
    public void SetPixel(int x, int y, float r, float g, float b, float a)
    {
        var i = (y * Width + x) * 4;
        _pixels[i] = Color.ToByte(r);
        _pixels[i + 1] = Color.ToByte(g);
        _pixels[i + 2] = Color.ToByte(b);
        _pixels[i + 3] = Color.ToByte(a);
        Version++;
    }
}
