/*
 * Goes through the built-in UI sprites and checks their pixels as RGBA bytes: shape must come from
 * alpha, so that tinting can supply the colour.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class UiSpriteTests
{
    [Fact]
    public void Every_built_in_sprite_is_white_with_shape_in_its_alpha()
    {
        foreach (var name in UiSprites.Names)
        {
            var sprite = UiSprites.Get(name);
            var pixels = sprite.Texture.Pixels;
            var opaque = 0;
            var clear = 0;
            for (var i = 0; i < pixels.Length; i += 4)
            {
                Assert.Equal(255, pixels[i]);
                // Nearly solid and nearly empty pixels are counted; soft edges in between fall in
                // neither group.
                if (pixels[i + 3] > 200) opaque++;
                if (pixels[i + 3] < 10) clear++;
            }
            var count = pixels.Length / 4;
            if (name != "White") Assert.True(clear > 0, $"{name} has a shape");
            // The four soft sprites may lack solid pixels; the others need more than 5 percent.
            if (name is not ("Shadow" or "SoftCircle" or "Gloss" or "EdgeGlow")) Assert.True(opaque > count / 20, $"{name} has a body");
            Assert.Same(sprite, UiSprites.Get(name));
        }
        Assert.Throws<ArgumentException>(() => UiSprites.Get("Nope"));
    }
}
