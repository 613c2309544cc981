/*
 * Checks that pixels read back from a capture target arrive as RGBA bytes, top row first, with the
 * clear colour's alpha intact.
 */
using Silk.NET.OpenGL;

namespace Engine.Desktop.Tests.Gpu;

[Collection("GL")]
public sealed class CaptureTargetTests(GlContextFixture gl)
{
    [Fact]
    public void Read_back_pixels_come_top_row_first_and_keep_their_alpha()
    {
        var g = gl.Context.Gl;
        using var target = new GlCaptureTarget(g, 3, 2);
        target.Begin(new Color(0f, 0f, 1f, 0.5f));
        // GL's row 0 is the bottom one: paint it red.
        g.Enable(EnableCap.ScissorTest);
        g.Scissor(0, 0, 3, 1);
        g.ClearColor(1f, 0f, 0f, 1f);
        g.Clear(ClearBufferMask.ColorBufferBit);
        // Left enabled, the scissor would also clip later clears in the shared context.
        g.Disable(EnableCap.ScissorTest);
        var pixels = target.ReadPixels();
        target.End();

        Assert.Equal(3 * 2 * 4, pixels.Length);
        // Alpha 0.5 becomes 0.5 × 255 = 127.5, stored as 128.
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, pixels[..4]);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, pixels[^4..]);
    }
}
