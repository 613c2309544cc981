namespace Engine.Text;

/// <summary>
/// A glyph in the atlas: its pixel rectangle (from the atlas's lower-left corner), its box relative
/// to the pen on the baseline (pixels, y up) and its advance in pixels.
/// </summary>
public readonly record struct GlyphInfo(int X, int Y, int Width, int Height, int Left, int Bottom, float Advance)
{
    public int Right => Left + Width;

    public int Top => Bottom + Height;
}
