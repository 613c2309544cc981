using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Text = Engine.Text.Text;

public class BestFitTests
{
    /// <summary>
    /// An expected size of 0 means that the text must shrink, without fixing the exact size, which
    /// then has to lie between 8 and 59.
    /// </summary>
    [Theory]
    [InlineData("12", false, 60f)]
    [InlineData("1,234,567,890", false, 0f)]
    [InlineData("A long line that has to wrap onto several lines to fit", true, 0f)]
    public void Best_fit_shrinks_the_font_only_as_far_as_needed(string value, bool wrap, float expectedSize)
    {
        using var host = UiFixture.Host();
        Text? label = null;
        host.LoadScene("T", _ =>
        {
            label = UiFixture.Centered(UiFixture.Canvas(), "Label", Vector2.Zero, new Vector2(200, 80)).GameObject.AddComponent<Text>();
            label.Value = value;
            label.Wrap = wrap;
            label.FontSize = 60;
            label.MinFontSize = 8;
            label.BestFit = true;
        });
        var glyphsBefore = GlyphAtlas.Shared.GlyphCount;
        host.Step();
        if (expectedSize > 0) Assert.Equal(expectedSize, label!.LaidOutFontSize);
        else Assert.InRange(label!.LaidOutFontSize, 8f, 59f);
        var quads = label.Glyphs;
        // The box is centred on its own origin, so its sides are at ±100, with half a unit allowed
        // for rounding.
        Assert.All(quads, q => Assert.InRange(q.Min.X, -100.5f, 100.5f));
        Assert.All(quads, q => Assert.InRange(q.Max.X, -100.5f, 100.5f));
        // One size was rendered: no more new glyphs than distinct characters.
        Assert.True(GlyphAtlas.Shared.GlyphCount - glyphsBefore <= value.Distinct().Count());
        // One size up would not fit.
        if (expectedSize == 0)
        {
            var layout = new TextLayout();
            var bigger = layout.Measure(value, new TextSettings(label.Font, label.LaidOutFontSize + 1, Color.White, Wrap: wrap), label.RectTransform.Rect);
            Assert.True(bigger.X > 200.5f || bigger.Y > 80.5f);
        }
    }
}
