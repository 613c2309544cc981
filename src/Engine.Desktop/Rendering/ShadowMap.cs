/*
 * Creates a square depth texture and a framebuffer with that texture as its one attachment, so
 * depth can be rendered into it and then sampled with hardware comparison.
 */
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>The depth map of the directional light (its view is placed by <see cref="ShadowFit"/>).</summary>
public sealed unsafe class ShadowMap : IDisposable
{
    private readonly GL _gl;

    public ShadowMap(GL gl, int size)
    {
        _gl = gl;
        Size = size;
        Texture = RenderTarget.CreateTexture(gl, InternalFormat.DepthComponent24, size, size, PixelFormat.DepthComponent, PixelType.UnsignedInt);
        // A shadow sampler now returns a comparison, not raw depth: 1 where the reference is at or
        // below the stored depth, else 0. Both calls act on the bound texture, so CreateTexture
        // must leave the new one bound.
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareMode, (int)TextureCompareMode.CompareRefToTexture);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareFunc, (int)DepthFunction.Lequal);
        Framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Framebuffer);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, Texture, 0);
        // No colour is attached; both settings belong to the framebuffer bound here, so they
        // precede the unbind.
        gl.DrawBuffer(DrawBufferMode.None);
        gl.ReadBuffer(ReadBufferMode.None);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    public int Size { get; }

    public uint Texture { get; }

    public uint Framebuffer { get; }

    public void Dispose()
    {
        _gl.DeleteFramebuffer(Framebuffer);
        _gl.DeleteTexture(Texture);
    }
}
