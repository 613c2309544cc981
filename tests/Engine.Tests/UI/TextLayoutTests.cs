/*
 * Checks how text becomes positioned glyph quads: tags, wrapping, alignment and truncation, then
 * the glyph atlas behind them and a label drawn in a host. Most layout tests go through Settings
 * and Lay, which need no host or scene, and judge the result by quad counts and bounds. The atlas
 * tests make their own GlyphAtlas, so that versions and counts start fresh, while the label test
 * reads the shared one. Y grows upwards, so the first line has the largest Y.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Text = Engine.Text.Text;

public class TextLayoutTests
{
    private static TextSettings Settings(TextAnchor alignment = TextAnchor.UpperLeft, bool wrap = true, TextOverflow overflow = TextOverflow.Overflow, bool bold = false)
        => new(Font.Default, 40f, Color.White, alignment, wrap, overflow, RichText: true, Bold: bold);

    /// <summary>
    /// Uses a new layout and a new list per call, so results of two calls can be compared without
    /// one affecting the other.
    /// </summary>
    private static (List<GlyphQuad> Quads, TextLayout Layout) Lay(string text, TextSettings settings, Rect box)
    {
        var layout = new TextLayout();
        var quads = new List<GlyphQuad>();
        layout.Layout(text, settings, box, quads);
        return (quads, layout);
    }

    /// <summary>
    /// Spaces give no quad, so "Hi there" has 8 visible characters but 7 glyphs. A tag that is not
    /// understood stays as text: "&lt;i&gt;x&lt;/i&gt;" shows all 8 characters. With a bad colour
    /// the opening tag is shown but the closing one is still dropped, which leaves 15 + 2 = 17
    /// glyphs.
    /// </summary>
    [Theory]
    [InlineData("<b>Hi</b> <color=#FF0000FF>there</color>", "Hi there", 7)]
    [InlineData("<color=#00FF00>green</color>!", "green!", 6)]
    [InlineData("<i>x</i>", "<i>x</i>", 8)]
    [InlineData("a < b > c", "a < b > c", 5)]
    [InlineData("<color=#nothex>no</color>", "<color=#nothex>no", 17)]
    public void Rich_text_tags_stay_out_of_the_glyphs(string text, string visible, int glyphs)
    {
        var (quads, layout) = Lay(text, Settings(wrap: false), new Rect(0, 0, 1000, 100));
        Assert.Equal(visible, layout.VisibleText());
        Assert.Equal(glyphs, quads.Count);
    }

    [Fact]
    public void Colour_tags_colour_only_their_run_and_bold_uses_the_bold_face()
    {
        var (quads, _) = Lay("ab<color=#FF000080>cd</color>ef", Settings(wrap: false), new Rect(0, 0, 1000, 100));
        Assert.Equal(new[] { false, false, true, true, false, false }, quads.Select(q => q.Tagged).ToArray());
        // Hex 80 is 128, hence the alpha of 128 / 255. Quad 2 is the "c", the first glyph inside
        // the tag.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), quads[2].Color);
        var plain = Lay("Wide words", Settings(wrap: false), new Rect(0, 0, 2000, 100)).Layout.Size.X;
        var bold = Lay("<b>Wide words</b>", Settings(wrap: false), new Rect(0, 0, 2000, 100)).Layout.Size.X;
        Assert.NotSame(Font.Default, Font.Default.Bold);
        Assert.True(bold > plain, $"bold {bold} should be wider than regular {plain}");
    }

    [Fact]
    public void Long_text_wraps_at_spaces_and_words_too_long_are_cut()
    {
        var box = new Rect(0, 0, 200, 1000);
        var (wrapped, layout) = Lay("cake milk tea and some juice", Settings(), box);
        Assert.True(layout.LineCount >= 2, $"expected wrapping, got {layout.LineCount} line(s)");
        // The box is 200 wide; one pixel of slack on each side allows for glyph edges that reach
        // slightly past it.
        Assert.All(wrapped, q => Assert.InRange(q.Max.X, -1f, 201f));
        var (_, single) = Lay("cake milk tea and some juice", Settings(wrap: false), box);
        Assert.Equal(1, single.LineCount);
        var (cut, word) = Lay("supercalifragilistic", Settings(), new Rect(0, 0, 120, 1000));
        Assert.True(word.LineCount >= 3);
        // Cutting a word must not lose letters: all 20 are still there, spread over three lines or
        // more.
        Assert.Equal(20, cut.Count);
        var (_, hard) = Lay("one\ntwo\nthree", Settings(wrap: false), box);
        Assert.Equal(3, hard.LineCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    [InlineData(TextAnchor.UpperCenter)]
    [InlineData(TextAnchor.MiddleLeft)]
    public void Alignment_places_the_block_in_the_box(TextAnchor alignment)
    {
        var box = new Rect(100, 50, 600, 400);
        var (quads, _) = Lay("Hello", Settings(alignment), box);
        var minX = quads.Min(q => q.Min.X);
        var maxX = quads.Max(q => q.Max.X);
        var minY = quads.Min(q => q.Min.Y);
        var maxY = quads.Max(q => q.Max.Y);
        // Relies on the enum's values running row by row, three to a row, from the top left: a
        // value of 4 gives column 1 and row 1, the middle of both. Reordering the enum would break
        // this.
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        const float slack = 12f; // side bearings and the space between cap height and ascent
        switch (column)
        {
            case 0: Assert.InRange(minX, box.X - 1, box.X + slack); break;
            case 1: Assert.InRange((minX + maxX) * 0.5f, box.Center.X - slack, box.Center.X + slack); break;
            default: Assert.InRange(maxX, box.Max.X - slack, box.Max.X + 1); break;
        }
        switch (row)
        {
            case 0: Assert.InRange(maxY, box.Max.Y - 20f, box.Max.Y); break;
            case 1: Assert.InRange((minY + maxY) * 0.5f, box.Center.Y - 10f, box.Center.Y + 10f); break;
            default: Assert.InRange(minY, box.Y, box.Y + 25f); break;
        }
    }

    [Fact]
    public void Truncation_leaves_out_lines_below_the_box()
    {
        var (all, layout) = Lay("one\ntwo\nthree", Settings(), new Rect(0, 0, 500, 60));
        Assert.Equal(3, layout.LineCount);
        // The box is 60 high and the font size 40, so only the first line fits. Truncating keeps
        // the 3 glyphs of "one", while overflow keeps 3 + 3 + 5 = 11.
        var (truncated, _) = Lay("one\ntwo\nthree", Settings(overflow: TextOverflow.Truncate), new Rect(0, 0, 500, 60));
        Assert.Equal(3, truncated.Count);
        Assert.Equal(11, all.Count);
    }

    [Fact]
    public void Glyphs_are_rendered_once_and_the_atlas_version_changes_only_for_new_ones()
    {
        var atlas = new GlyphAtlas();
        var layout = new TextLayout();
        var quads = new List<GlyphQuad>();
        layout.Layout("Nursery", Settings(wrap: false), new Rect(0, 0, 1000, 100), quads, atlas);
        // Taken after the first layout, which had to add the glyphs. The second layout uses the
        // same text, face and size, so neither number may move.
        var version = atlas.Version;
        var count = atlas.GlyphCount;
        quads.Clear();
        layout.Layout("Nursery", Settings(wrap: false), new Rect(0, 0, 1000, 100), quads, atlas);
        Assert.Equal(version, atlas.Version);
        Assert.Equal(count, atlas.GlyphCount);
        // Glyph pixels hold coverage in alpha and white colour.
        var g = quads[0].Glyph;
        var pixels = atlas.Pixels;
        var covered = 0;
        for (var y = g.Y; y < g.Y + g.Height; y++)
        {
            for (var x = g.X; x < g.X + g.Width; x++)
            {
                // Pixels are stored row by row with four bytes each, so i is the pixel's first
                // colour byte and i + 3 its alpha.
                var i = (y * atlas.Width + x) * 4;
                if (pixels[i + 3] > 128) covered++;
                Assert.Equal(255, pixels[i]);
            }
        }
        Assert.True(covered > g.Width * g.Height / 8, "the glyph has ink");
    }

    [Fact]
    public void The_atlas_grows_and_keeps_glyphs_already_placed()
    {
        var atlas = new GlyphAtlas(initialHeight: 64);
        var first = atlas.Get(Font.Default, 'A', 48);
        // Copies the glyph's top row of pixels, so that the comparison after the atlas has grown
        // is with the bytes as they were before.
        var before = atlas.Pixels.Slice((first.Y * atlas.Width + first.X) * 4, first.Width * 4).ToArray();
        // Twenty-six letters at size 96 cannot fit in a height of 64, which forces growth.
        // Generation must stay 0 and 'A' must keep its place, or quads made earlier would point at
        // the wrong pixels.
        for (var c = 'a'; c <= 'z'; c++) atlas.Get(Font.Default, c, 96);
        Assert.True(atlas.Height > 64);
        Assert.Equal(0, atlas.Generation);
        Assert.Equal(first, atlas.Get(Font.Default, 'A', 48));
        Assert.Equal(before, atlas.Pixels.Slice((first.Y * atlas.Width + first.X) * 4, first.Width * 4).ToArray());
    }

    [Fact]
    public void Bad_font_bytes_are_a_clear_error()
    {
        var ex = Assert.Throws<InvalidDataException>(() => Font.FromBytes(new byte[] { 1, 2, 3 }, "Broken"));
        Assert.Contains("Broken", ex.Message);
    }

    [Fact]
    public void A_text_label_draws_its_glyphs_from_the_shared_atlas_on_whole_pixels()
    {
        using var host = UiFixture.Host(1000, 1700);
        Text? label = null;
        host.LoadScene("T", _ =>
        {
            // The fractional offset and width would put glyphs between pixels if the label did not
            // round their positions.
            var rect = UiFixture.Centered(UiFixture.Canvas(), "Label", new Vector2(0.37f, -0.61f), new Vector2(600.5f, 100));
            label = rect.GameObject.AddComponent<Text>();
            label.Value = "Lv. <b>3</b>";
            label.FontSize = 50;
        });
        host.Step();
        var mesh = UiDrawList.Current.Screen;
        var batch = Assert.Single(mesh.Batches.ToArray());
        Assert.Same(GlyphAtlas.Shared, batch.Texture);
        Assert.Equal("Lv. 3", label!.VisibleText);
        // Four glyphs with four vertices each; the space adds none. The bold "3" comes from
        // another face yet shares the single batch, because both faces draw from one atlas.
        Assert.Equal(4 * 4, mesh.VertexCount);
        foreach (var v in mesh.Vertices)
        {
            Assert.Equal(MathF.Round(v.Position.X), v.Position.X, 3);
            Assert.Equal(MathF.Round(v.Position.Y), v.Position.Y, 3);
        }
    }
}
