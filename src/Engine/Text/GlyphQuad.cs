using System.Numerics;

namespace Engine.Text;

/// <summary>One laid-out glyph: its box in layout units (y up), its pixels in the atlas, and its colour (<see cref="Tagged"/> when a colour tag set it).</summary>
public readonly record struct GlyphQuad(Vector2 Min, Vector2 Max, GlyphInfo Glyph, Color Color, bool Tagged)
{
    /// <summary>The uv corners in an atlas of the given size.</summary>
    public (Vector2 Min, Vector2 Max) Uv(int atlasWidth, int atlasHeight)
        => (new Vector2(Glyph.X / (float)atlasWidth, Glyph.Y / (float)atlasHeight),
            new Vector2((Glyph.X + Glyph.Width) / (float)atlasWidth, (Glyph.Y + Glyph.Height) / (float)atlasHeight));
}
