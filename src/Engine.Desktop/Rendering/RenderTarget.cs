using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>The framebuffer behind a <see cref="RenderTexture"/>: a colour texture and a depth buffer.</summary>
public sealed unsafe class RenderTarget : IDisposable
{
    private readonly GL _gl;

    public RenderTarget(GL gl, RenderTexture texture)
    {
        _gl = gl;
        Width = texture.Width;
        Height = texture.Height;
        Framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Framebuffer);
        ColorTexture = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, ColorTexture);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)Width, (uint)Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, ColorTexture, 0);
        if (texture.DepthBits > 0)
        {
            DepthBuffer = gl.GenRenderbuffer();
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, DepthBuffer);
            gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)Width, (uint)Height);
            gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, DepthBuffer);
        }
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        if (status != GLEnum.FramebufferComplete) throw new InvalidOperationException($"Render texture '{texture.Name}' ({Width} x {Height}) could not be made: {status}.");
    }

    /// <summary>The render texture this framebuffer stands for (to see whether the game released it).</summary>
    public WeakReference<RenderTexture>? Source { get; init; }

    public uint Framebuffer { get; }

    public uint ColorTexture { get; }

    public uint DepthBuffer { get; }

    public int Width { get; }

    public int Height { get; }

    public void Dispose()
    {
        _gl.DeleteFramebuffer(Framebuffer);
        _gl.DeleteTexture(ColorTexture);
        if (DepthBuffer != 0) _gl.DeleteRenderbuffer(DepthBuffer);
    }
}
