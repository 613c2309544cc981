/*
 * Checks the UI draw list in two ways: the order and grouping of its batches over several
 * canvases, and that rebuilding it in an unchanged scene allocates no memory. Both tests fill a
 * scene in the LoadScene callback and step the host, then read UiDrawList.Current.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Text = Engine.Text.Text;

[Collection(AllocationMeasurements.Name)]
public class UiDrawListTests
{
    [Fact]
    public void Canvases_draw_in_sorting_order_and_batches_split_by_texture()
    {
        using var host = UiFixture.Host();
        host.LoadScene("T", _ =>
        {
            // The front canvas is made first, so creation order alone would give the wrong result;
            // only the sorting order puts Back before Front.
            var front = UiFixture.Canvas("Front", 10);
            var back = UiFixture.Canvas("Back", -1);
            UiFixture.Image(front, "FrontPlain", Vector2.Zero, new Vector2(10, 10));
            var rounded = UiFixture.Image(back, "BackRounded", Vector2.Zero, new Vector2(10, 10));
            rounded.Sprite = UiSprites.RoundedRect;
            UiFixture.Image(back, "BackPlain", Vector2.Zero, new Vector2(10, 10));
            UiFixture.Image(back, "BackPlain2", Vector2.Zero, new Vector2(10, 10));
        });
        host.Step();
        var batches = UiDrawList.Current.Screen.Batches.ToArray();
        Assert.Equal(new ITextureSource?[] { UiSprites.RoundedRect.Texture, null }, batches.Select(b => b.Texture).ToArray());
        Assert.Equal(6, batches[0].IndexCount);
        // Six indices make one quad, so 18 are three quads: the two plain images of Back and the
        // one of Front. Neighbours with the same texture, here none, merge even across canvases.
        Assert.Equal(18, batches[1].IndexCount);
        Assert.Equal(new[] { "Back", "Front" }, UiCanvases.Current.Canvases.Select(c => c.Name).ToArray());
    }

    [Fact]
    public void A_steady_frame_builds_the_draw_list_without_allocating()
    {
        using var host = UiFixture.Host();
        host.LoadScene("T", _ =>
        {
            var canvas = UiFixture.Canvas();
            for (var i = 0; i < 20; i++)
            {
                var image = UiFixture.Image(canvas, "Button" + i, new Vector2(0, i * 60 - 600), new Vector2(300, 50));
                image.Sprite = UiSprites.RoundedRect;
                image.Type = ImageType.Sliced;
                image.GameObject.AddComponent<Button>();
                var label = UiFixture.Centered(image, "Label", Vector2.Zero, new Vector2(300, 50)).GameObject.AddComponent<Text>();
                label.Value = "Button <b>" + i + "</b>";
                label.ShadowColor = new Color(0, 0, 0, 0.3f);
            }
            var bar = UiFixture.Image(canvas, "Bar", Vector2.Zero, new Vector2(200, 200));
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Radial360;
            bar.FillAmount = 0.4f;
        });
        host.PointerMove(new Vector2(540, 960));
        host.Step(3);
        var draw = UiDrawList.Current;
        var events = EventSystem.Current;
        // One build outside the measurement lets buffers and first-use work settle, so that the
        // loop counts only what a repeated frame costs.
        draw.Build();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            draw.Build();
            events.Raycast(new Vector2(540, 960));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A sliced button has nine pieces of four vertices, 36 in all. More than 20 * 36 = 720
        // shows that the buttons were not all that was drawn, so the zero above is not that of an
        // empty list.
        Assert.True(draw.Screen.VertexCount > 20 * 36);
    }
}
