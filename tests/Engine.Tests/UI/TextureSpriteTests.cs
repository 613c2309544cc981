/*
 * Follows a code-made texture through a Sprite: the source taken from the sprite once keeps
 * showing later applied pixels, and its Version changes only with them.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class TextureSpriteTests
{
    [Fact]
    public void A_sprite_of_a_code_made_texture_draws_its_pixels_and_follows_changes()
    {
        var texture = new Texture2D(2, 1);
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(1, 0, Color.Blue);
        texture.Apply();
        var sprite = new Sprite(texture);
        var source = sprite.Texture;
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, source.Pixels.ToArray());
        var version = source.Version;
        Assert.Equal(version, source.Version);
        texture.SetPixel(0, 0, Color.Green);
        texture.Apply();
        Assert.NotEqual(version, source.Version);
        // Byte 1 is the green channel of the first pixel, which was 0 while that pixel was red.
        Assert.Equal(255, source.Pixels[1]);
    }
}
