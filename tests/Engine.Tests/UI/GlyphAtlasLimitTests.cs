/*
 * Fills a tiny glyph atlas past its height limit, then checks that it starts over with a warning
 * and can still serve a new layout.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class GlyphAtlasLimitTests
{
    [Fact]
    public void A_full_atlas_starts_over_and_labels_lay_out_again()
    {
        var atlas = new GlyphAtlas(initialHeight: 64, maxHeight: 128);
        var layout = new TextLayout();
        var quads = new List<GlyphQuad>();
        var settings = new TextSettings(Font.Default, 60f, Color.White, Wrap: false);
        using var log = Log.Capture();
        // Large glyphs use up the 128 rows quickly; the loop stops at the first restart, so
        // Generation is exactly 1.
        for (var c = 'A'; c <= 'Z' && atlas.Generation == 0; c++) atlas.Get(Font.Default, c, 120);
        Assert.Equal(1, atlas.Generation);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("full"));
        layout.Layout("AB", settings, new Rect(0, 0, 500, 100), quads, atlas);
        Assert.Equal(2, quads.Count);
        Assert.True(quads[1].Glyph.Y + quads[1].Glyph.Height <= atlas.Height);
    }
}
