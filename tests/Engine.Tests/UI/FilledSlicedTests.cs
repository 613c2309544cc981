using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class FilledSlicedTests
{
    [Fact]
    public void A_filled_bar_with_a_rounded_sprite_keeps_round_ends_on_the_filled_part()
    {
        using var host = UiFixture.Host();
        Image? bar = null;
        host.LoadScene("T", _ =>
        {
            bar = UiFixture.Image(UiFixture.Canvas(), "Bar", Vector2.Zero, new Vector2(400, 40));
            bar.Sprite = UiSprites.Pill;
            bar.Type = ImageType.Filled;
            bar.FillAmount = 0.5f;
        });
        host.Step();
        var mesh = UiDrawList.Current.Screen;
        // A pill 40 high: two rows of pieces (the middle row is empty), three columns.
        Assert.Equal(6 * 4, mesh.VertexCount);
        var maxX = float.MinValue;
        foreach (var v in mesh.Vertices) maxX = MathF.Max(maxX, v.Position.X);
        Assert.Equal(540f, maxX, 2);
        // The last column of pieces samples the sprite's right edge, so the cut end is round.
        Assert.Equal(1f, mesh.Vertices[^2].Uv.X, 3);
    }
}
