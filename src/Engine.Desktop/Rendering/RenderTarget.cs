using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>A framebuffer with a colour texture and, when asked, a depth and stencil buffer (render textures, capture targets).</summary>
public sealed unsafe class RenderTarget : IDisposable
{
    private readonly GL _gl;

    /// <summary>The framebuffer behind a <see cref="RenderTexture"/>.</summary>
    public RenderTarget(GL gl, RenderTexture texture)
        : this(gl, texture.Width, texture.Height, texture.DepthBits > 0, $"Render texture '{texture.Name}'")
    {
    }

    /// <summary>A framebuffer of the given size; <paramref name="name"/> names it in the error when the driver refuses it.</summary>
    public RenderTarget(GL gl, int width, int height, bool depth, string name)
    {
        _gl = gl;
        Width = width;
        Height = height;
        Framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Framebuffer);
        ColorTexture = CreateTexture(gl, InternalFormat.Rgba8, width, height, PixelFormat.Rgba, PixelType.UnsignedByte);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, ColorTexture, 0);
        if (depth)
        {
            DepthBuffer = gl.GenRenderbuffer();
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, DepthBuffer);
            gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)Width, (uint)Height);
            gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, DepthBuffer);
        }
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        if (status != GLEnum.FramebufferComplete)
        {
            Dispose();
            throw new InvalidOperationException($"{name} ({Width} x {Height}) could not be made: {status}.");
        }
    }

    /// <summary>The render texture this framebuffer stands for (to see whether the game released it).</summary>
    public WeakReference<RenderTexture>? Source { get; init; }

    public uint Framebuffer { get; }

    public uint ColorTexture { get; }

    public uint DepthBuffer { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Makes an empty 2D texture to draw into: linear filtering without mipmaps (a target has none),
    /// clamped at the edges. It stays bound.
    /// </summary>
    public static uint CreateTexture(GL gl, InternalFormat format, int width, int height, PixelFormat pixelFormat, PixelType pixelType)
    {
        var texture = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, texture);
        gl.TexImage2D(TextureTarget.Texture2D, 0, format, (uint)width, (uint)height, 0, pixelFormat, pixelType, null);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
        return texture;
    }

    public void Dispose()
    {
        _gl.DeleteFramebuffer(Framebuffer);
        _gl.DeleteTexture(ColorTexture);
        if (DepthBuffer != 0) _gl.DeleteRenderbuffer(DepthBuffer);
    }
}
