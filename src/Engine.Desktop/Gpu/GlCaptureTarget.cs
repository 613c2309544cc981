using Silk.NET.OpenGL;
using StbImageWriteSharp;

namespace Engine.Desktop;

/// <summary>An offscreen colour and depth target that can be read back as a PNG (GPU tests, tools).</summary>
public sealed unsafe class GlCaptureTarget : IDisposable
{
    private readonly GL _gl;
    private readonly uint _framebuffer, _color, _depth;

    public GlCaptureTarget(GL gl, int width, int height)
    {
        _gl = gl;
        Width = width;
        Height = height;
        _framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, _framebuffer);
        _color = gl.GenRenderbuffer();
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, _color);
        gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Rgba8, (uint)width, (uint)height);
        gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, _color);
        _depth = gl.GenRenderbuffer();
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, _depth);
        gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.DepthComponent24, (uint)width, (uint)height);
        gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, RenderbufferTarget.Renderbuffer, _depth);
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        if (status != GLEnum.FramebufferComplete) throw new InvalidOperationException("Capture target is incomplete: " + status);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Binds the target, sets the viewport and clears it.</summary>
    public void Begin(Color clear)
    {
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _framebuffer);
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
        var pixels = new byte[Width * Height * 4];
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, _framebuffer);
        fixed (byte* p = pixels) _gl.ReadPixels(0, 0, (uint)Width, (uint)Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        var row = Width * 4;
        var flipped = new byte[pixels.Length];
        for (var y = 0; y < Height; y++) Array.Copy(pixels, (Height - 1 - y) * row, flipped, y * row, row);
        return flipped;
    }

    /// <summary>Writes the pixels as a PNG file.</summary>
    public void SavePng(string path)
    {
        var pixels = ReadPixels();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
    }

    public void Dispose()
    {
        _gl.DeleteFramebuffer(_framebuffer);
        _gl.DeleteRenderbuffer(_color);
        _gl.DeleteRenderbuffer(_depth);
    }
}
