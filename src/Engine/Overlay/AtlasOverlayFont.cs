/*
 * Measures and draws single-line overlay text by looking up each character's glyph in an atlas at
 * one fixed pixel size. The constructor derives the line metrics from the font's scale and warms
 * the atlas. Measure and Draw then sum the same glyph advances, so their widths agree unless Draw
 * stops at its width limit.
 */
using System.Numerics;

namespace Engine.Overlay;

/// <summary>Overlay text from the engine's font and shared glyph atlas.</summary>
public sealed class AtlasOverlayFont : IOverlayFont
{
    private readonly Font _font;
    private readonly GlyphAtlas _atlas;
    private readonly int _pixelSize;
    private readonly float _ascent;

    public AtlasOverlayFont(Font font, GlyphAtlas atlas, int pixelSize = 14)
    {
        _font = font;
        _atlas = atlas;
        _pixelSize = pixelSize;
        var scale = font.ScaleForSize(pixelSize);
        _ascent = font.Ascent * scale;
        LineHeight = MathF.Ceiling((font.Ascent - font.Descent) * scale);
        // Render printable ASCII now, so a number showing a new digit later does not rasterise mid-game.
        for (var c = 32; c < 127; c++) atlas.Get(font, c, pixelSize);
    }

    /// <summary>The shipped font in the shared atlas, or null when its file cannot be read.</summary>
    public static AtlasOverlayFont? TryDefault()
    {
        try
        {
            return new AtlasOverlayFont(Font.Default, GlyphAtlas.Shared);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    public float LineHeight { get; }

    /// <inheritdoc />
    public float Measure(ReadOnlySpan<char> text)
    {
        var width = 0f;
        // Goes by UTF-16 unit, so a surrogate pair is looked up as two separate glyphs.
        foreach (var ch in text) width += _atlas.Get(_font, ch, _pixelSize).Advance;
        return width;
    }

    /// <inheritdoc />
    public float Draw(UiMesh mesh, ReadOnlySpan<char> text, Vector2 topLeft, Color color, float maxWidth)
    {
        mesh.SetTexture(_atlas);
        // Y grows upwards, so the baseline lies below the top: top 100 with ascent 11.2 gives 89.
        // Rounding keeps it on whole units.
        var baseline = MathF.Round(topLeft.Y - _ascent);
        var pen = 0f;
        foreach (var ch in text)
        {
            var g = _atlas.Get(_font, ch, _pixelSize);
            // Stops before a glyph that would overrun: advances of 8 with maxWidth 20 draw two
            // glyphs and return 16.
            if (pen + g.Advance > maxWidth) break;
            // Glyphs without pixels, such as a space, add no quad but still move the pen.
            if (g.Width > 0)
            {
                var x = MathF.Round(topLeft.X + pen);
                float w = _atlas.Width, h = _atlas.Height;
                mesh.AddQuad(new Vector2(x + g.Left, baseline + g.Bottom), new Vector2(x + g.Right, baseline + g.Top),
                    new Vector2(g.X / w, g.Y / h), new Vector2((g.X + g.Width) / w, (g.Y + g.Height) / h), color);
            }
            pen += g.Advance;
        }
        mesh.SetTexture(null);
        return pen;
    }
}
