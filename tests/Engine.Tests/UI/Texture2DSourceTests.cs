/*
 * Checks how float colours become RGBA bytes, both through Color.ToByte alone and through a
 * Texture2DSource reading a Texture2D. Pixels set on the texture reach the source only when Apply
 * runs, and a changed Version tells readers to fetch them again.
 */
namespace Engine.Tests.UI;

public sealed class Texture2DSourceTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.499f, 127)]
    [InlineData(-0.3f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(float.NaN, 0)]
    public void A_channel_becomes_a_clamped_rounded_byte(float channel, byte expected)
        => Assert.Equal(expected, Color.ToByte(channel));

    [Fact]
    public void Code_made_pixels_turn_into_rgba_bytes_again_only_after_apply()
    {
        var texture = new Texture2D(2, 1);
        texture.SetPixel(0, 0, new Color(1f, 0.5f, 0f, 0.25f));
        texture.SetPixel(1, 0, new Color(2f, -1f, 0.2f, 1f));
        texture.Apply();
        var source = new Texture2DSource(texture);
        // Channels are clamped and then rounded: 0.25 * 255 = 63.75 gives 64, 2 gives 255 and -1
        // gives 0.
        Assert.Equal(new byte[] { 255, 128, 0, 64, 255, 0, 51, 255 }, source.Pixels.ToArray());
        var version = source.Version;

        texture.SetPixel(0, 0, Color.Black);
        Assert.Equal(version, source.Version);
        Assert.Equal(255, source.Pixels[0]);

        texture.Apply();
        Assert.NotEqual(version, source.Version);
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, source.Pixels[..4].ToArray());
    }

    /// <summary>
    /// Two colours need 8 bytes, so 7 is one short.
    /// </summary>
    [Fact]
    public void Too_small_a_byte_buffer_is_refused()
        => Assert.Throws<ArgumentException>(() => Color.ToRgba8(new Color[2], new byte[7]));
}
