/*
 * Checks the mip chain made on the CPU, then uses it as the reference for what the driver holds.
 * The first class needs no window: it tests level counts, averaging, odd sides and buffer sizes on
 * small arrays with hand-worked results. The second uploads random pixels as a smooth texture,
 * reads each level back through OpenGL and compares it byte for byte with a chain built by
 * repeated Downsample calls.
 */
using Silk.NET.OpenGL;

namespace Engine.Desktop.Tests.Rendering;

public sealed class MipChainTests
{
    /// <summary>
    /// Each level halves the sides, rounding down and stopping at 1, so the longer side sets the
    /// count: 48, 24, 12, 6, 3, 1 is six levels, and 1024 x 256 needs eleven although its short
    /// side reaches 1 at level 8.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(128, 128, 8)]
    [InlineData(1024, 256, 11)]
    [InlineData(48, 48, 6)]
    [InlineData(5, 1, 3)]
    public void A_chain_runs_down_to_one_texel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal((1, 1), MipChain.SizeOf(width, height, levels - 1));
    }

    [Fact]
    public void Each_channel_is_the_rounded_mean_of_the_texels_it_covers()
    {
        // 2 x 2 -> 1 x 1: four texels, each channel on its own (alpha is not premultiplied in).
        byte[] square = [0, 10, 255, 0, 1, 10, 255, 255, 0, 11, 0, 255, 1, 11, 0, 255];
        var one = new byte[4];
        // Red sums to 2 (0.5), green to 42 (10.5) and blue to 510 (127.5), so halves must round up
        // to 1, 11 and 128; alpha is 765 / 4 = 191.25, which rounds down to 191.
        MipChain.Downsample(square, 2, 2, one);
        Assert.Equal(new byte[] { 1, 11, 128, 191 }, one);
    }

    [Theory]
    // An odd side gives its leftover texel to the last target texel: 3 -> 1 averages three, 5 -> 2 splits 2 + 3.
    [InlineData(3, 1, new byte[] { 0, 30, 90 }, new byte[] { 40 })]
    [InlineData(5, 1, new byte[] { 10, 20, 30, 60, 90 }, new byte[] { 15, 60 })]
    [InlineData(1, 3, new byte[] { 0, 30, 90 }, new byte[] { 40 })]
    [InlineData(4, 1, new byte[] { 0, 10, 100, 200 }, new byte[] { 5, 150 })]
    public void Odd_sides_fold_the_leftover_texel_into_the_last(int width, int height, byte[] reds, byte[] expected)
    {
        // Only red varies; the constant alpha of 255 shows that folding three texels divides by
        // three and not by two.
        var source = reds.SelectMany(r => new byte[] { r, 0, 0, 255 }).ToArray();
        var (w, h) = MipChain.SizeOf(width, height, 1);
        var target = new byte[w * h * 4];
        MipChain.Downsample(source, width, height, target);
        Assert.Equal(expected, target.Where((_, i) => i % 4 == 0).ToArray());
        Assert.All(target.Where((_, i) => i % 4 == 3), a => Assert.Equal(255, a));
    }

    [Fact]
    public void Buffers_too_small_for_the_sizes_are_refused()
    {
        // A 2 x 2 source needs 16 bytes and its 1 x 1 target 4; each call is one byte short in
        // just one of them.
        Assert.Throws<ArgumentException>(() => MipChain.Downsample(new byte[15], 2, 2, new byte[4]));
        Assert.Throws<ArgumentException>(() => MipChain.Downsample(new byte[16], 2, 2, new byte[3]));
    }
}

/// <summary>The levels a smooth texture gets in the driver are the ones made on the CPU, to the last.</summary>
[Collection("GL")]
public sealed unsafe class TextureMipmapTests
{
    [Theory]
    [InlineData(8, 8)]
    [InlineData(6, 2)]
    [InlineData(1, 8)]
    [InlineData(48, 48)]
    public void Every_level_of_a_smooth_texture_is_uploaded_from_the_one_above(int width, int height)
    {
        using var host = TestWindow.Open(64, 64);
        var gl = host.Gl;
        // Seeded from the size, so a failing case gives the same pixels when run again.
        var random = new Random(width * 31 + height);
        var pixels = new byte[width * height * 4];
        random.NextBytes(pixels);
        var handle = host.Renderer.Textures.Create(width, height, pixels, smooth: true, repeat: false);
        try
        {
            var expected = pixels;
            int w = width, h = height;
            for (var level = 0; level < MipChain.LevelCount(width, height); level++)
            {
                if (level > 0)
                {
                    var (lw, lh) = MipChain.SizeOf(width, height, level);
                    var next = new byte[lw * lh * 4];
                    // Here w and h still hold the size of the level above; they move on only after
                    // the call. Each level is made from the rounded bytes of the one before, not
                    // from the full picture, because rounding adds up along the chain.
                    MipChain.Downsample(expected, w, h, next);
                    (expected, w, h) = (next, lw, lh);
                }
                var read = new byte[w * h * 4];
                gl.BindTexture(TextureTarget.Texture2D, handle);
                // Rows are packed without padding, so the read fills exactly w * h * 4 bytes.
                gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
                fixed (byte* p = read) gl.GetTexImage(TextureTarget.Texture2D, level, PixelFormat.Rgba, PixelType.UnsignedByte, p);
                Assert.True(expected.AsSpan().SequenceEqual(read), $"level {level} ({w} x {h}) differs from the CPU's");
            }
        }
        finally
        {
            // Runs before the host is disposed at the end of the method, while the GL context
            // still exists.
            gl.DeleteTexture(handle);
        }
    }
}
