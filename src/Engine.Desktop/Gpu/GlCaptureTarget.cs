using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>An offscreen colour and depth target that can be read back as a PNG (GPU tests, tools).</summary>
public sealed class GlCaptureTarget : IDisposable
{
    private readonly GL _gl;
    private readonly RenderTarget _target;

    public GlCaptureTarget(GL gl, int width, int height)
    {
        _gl = gl;
        _target = new RenderTarget(gl, width, height, depth: true, "Capture target");
    }

    public int Width => _target.Width;
    public int Height => _target.Height;

    /// <summary>Binds the target, sets the viewport and clears it.</summary>
    public void Begin(Color clear)
    {
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _target.Framebuffer);
        _gl.Viewport(0, 0, (uint)Width, (uint)Height);
        _gl.ClearColor(clear.R, clear.G, clear.B, clear.A);
        _gl.Enable(EnableCap.DepthTest);
        _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
    }

    /// <summary>Rebinds the default framebuffer.</summary>
    public void End() => _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);

    /// <summary>The pixels, top row first, RGBA.</summary>
    public byte[] ReadPixels()
    {
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, _target.Framebuffer);
        var pixels = Screenshot.ReadRgba(_gl, Width, Height);
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        return pixels;
    }

    /// <summary>Writes the pixels as a PNG file.</summary>
    public void SavePng(string path) => Screenshot.SavePng(path, ReadPixels(), Width, Height);

    public void Dispose() => _target.Dispose();
}
