namespace Engine.UI;

/// <summary>
/// Lets a <see cref="Texture2D"/> made in code (or changed by game code) be drawn by UI sprites:
/// its colours are turned into RGBA8 bytes again only when the texture's version changes.
/// </summary>
public sealed class Texture2DSource : ITextureSource
{
    private byte[] _pixels = [];
    private int _convertedVersion = -1;
    private int _convertedWidth;
    private int _convertedHeight;
    private int _version;

    public Texture2DSource(Texture2D texture) => Texture = texture ?? throw new ArgumentNullException(nameof(texture));

    public Texture2D Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public bool Smooth => Texture.Smooth;

    public int Version
    {
        get
        {
            Refresh();
            return _version;
        }
    }

    public ReadOnlySpan<byte> Pixels
    {
        get
        {
            Refresh();
            return _pixels;
        }
    }

    private void Refresh()
    {
        if (_convertedVersion == Texture.Version && _convertedWidth == Texture.Width && _convertedHeight == Texture.Height) return;
        var colors = Texture.Pixels;
        if (_pixels.Length != colors.Length * 4) _pixels = new byte[colors.Length * 4];
        Color.ToRgba8(colors, _pixels);
        _convertedVersion = Texture.Version;
        _convertedWidth = Texture.Width;
        _convertedHeight = Texture.Height;
        _version++;
    }
}
