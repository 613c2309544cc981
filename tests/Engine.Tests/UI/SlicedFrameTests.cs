/*
 * Draws a full-screen sliced image without its centre and checks both the mesh and the rasterized
 * pixels, since the middle must stay untouched.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class SlicedFrameTests
{
    [Fact]
    public void A_sliced_image_without_its_centre_is_a_frame()
    {
        using var host = UiFixture.Host();
        Image? image = null;
        host.LoadScene("T", _ =>
        {
            image = UiFixture.Rect(UiFixture.Canvas(), "Border", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Image>();
            image.Sprite = UiSprites.EdgeGlow;
            image.Type = ImageType.Sliced;
            image.FillCenter = false;
            image.Color = new Color(1, 0, 0, 1);
        });
        host.Step();
        var picture = new UiRasterizer(Screen.Width, Screen.Height, Color.Black);
        picture.Draw(UiDrawList.Current.Screen);
        // Nine pieces less the centre one.
        Assert.Equal(8 * 4, UiDrawList.Current.Screen.VertexCount);
        // Two samples lie within two pixels of an edge and must be strongly red. The other two, at
        // the centre and 100 pixels in, must be exactly the black background, so not even a faint
        // centre piece may be drawn.
        Assert.True(picture.At(1, 960).R > 0.8f);
        Assert.True(picture.At(540, 1918).R > 0.8f);
        Assert.Equal(0f, picture.At(540, 960).R);
        Assert.Equal(0f, picture.At(100, 960).R);
    }
}
