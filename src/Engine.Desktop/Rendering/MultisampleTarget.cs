using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// The multisampled framebuffer screen cameras draw into when the quality preset asks for
/// multisampling; resolved into the window before the screen UI. Made again when the window size
/// or the sample count changes.
/// </summary>
public sealed class MultisampleTarget : IDisposable
{
    private readonly GL _gl;
    private uint _framebuffer;
    private uint _color;
    private uint _depth;

    /// <summary>A target on the current GL context; nothing is made until <see cref="Ensure"/>.</summary>
    public MultisampleTarget(GL gl) => _gl = gl;

    /// <summary>The framebuffer to draw into (0 until made).</summary>
    public uint Framebuffer => _framebuffer;

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>Samples per pixel.</summary>
    public int Samples { get; private set; }

    /// <summary>Makes sure the framebuffer has this size and sample count; false when the driver refuses it (draw without).</summary>
    public bool Ensure(int width, int height, int samples)
    {
        if (_framebuffer != 0 && width == Width && height == Height && samples == Samples) return true;
        Release();
        _gl.GetInteger(GLEnum.MaxSamples, out int max);
        samples = Math.Min(samples, max);
        if (samples < 2) return false;
        Width = width;
        Height = height;
        Samples = samples;
        _framebuffer = _gl.GenFramebuffer();
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _framebuffer);
        _color = _gl.GenRenderbuffer();
        _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, _color);
        _gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)samples, InternalFormat.Rgba8, (uint)width, (uint)height);
        _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, _color);
        _depth = _gl.GenRenderbuffer();
        _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, _depth);
        _gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)samples, InternalFormat.Depth24Stencil8, (uint)width, (uint)height);
        _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, _depth);
        var complete = _gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer) == GLEnum.FramebufferComplete;
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        if (complete) return true;
        Release();
        return false;
    }

    /// <summary>Copies the averaged samples into the window's back buffer.</summary>
    public void ResolveToWindow()
    {
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, _framebuffer);
        _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, 0);
        _gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    private void Release()
    {
        if (_framebuffer != 0) _gl.DeleteFramebuffer(_framebuffer);
        if (_color != 0) _gl.DeleteRenderbuffer(_color);
        if (_depth != 0) _gl.DeleteRenderbuffer(_depth);
        _framebuffer = _color = _depth = 0;
        Width = Height = Samples = 0;
    }

    /// <summary>Frees the framebuffer.</summary>
    public void Dispose() => Release();
}
