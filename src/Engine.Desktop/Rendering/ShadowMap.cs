using System.Numerics;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>The depth map of the directional light, fitted around what the camera looks at.</summary>
public sealed unsafe class ShadowMap : IDisposable
{
    private readonly GL _gl;

    public ShadowMap(GL gl, int size)
    {
        _gl = gl;
        Size = size;
        Texture = RenderTarget.CreateTexture(gl, InternalFormat.DepthComponent24, size, size, PixelFormat.DepthComponent, PixelType.UnsignedInt);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareMode, (int)TextureCompareMode.CompareRefToTexture);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareFunc, (int)DepthFunction.Lequal);
        Framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Framebuffer);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, Texture, 0);
        gl.DrawBuffer(DrawBufferMode.None);
        gl.ReadBuffer(ReadBufferMode.None);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    public int Size { get; }

    public uint Texture { get; }

    public uint Framebuffer { get; }

    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>World size of one shadow texel (for the normal offset).</summary>
    public float TexelWorldSize { get; private set; }

    /// <summary>Places the light's view so it covers <paramref name="distance"/> units in front of the camera.</summary>
    public void Fit(Camera camera, Vector3 lightDirection, float distance)
    {
        var forward = camera.Transform.Forward;
        var radius = distance * 0.6f;
        var center = camera.Transform.Position + forward * (distance * 0.45f);
        var dir = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Rotation.LookRotation(dir, up);
        var pose = Matrix4x4.CreateFromQuaternion(rotation);
        Matrix4x4.Invert(pose, out var view);
        // Snap the centre to whole texels so the shadow edges do not crawl as the camera moves.
        var texel = 2f * radius / Size;
        var local = Vector3.Transform(center, view);
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        var depth = radius * 4f;
        view *= Matrix4x4.CreateTranslation(-local.X, -local.Y, -local.Z + depth * 0.5f);
        var n = 0f;
        var f = depth;
        var projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / (f - n), 0,
            0, 0, -(f + n) / (f - n), 1);
        ViewProjection = view * projection;
        TexelWorldSize = texel;
    }

    public void Dispose()
    {
        _gl.DeleteFramebuffer(Framebuffer);
        _gl.DeleteTexture(Texture);
    }
}
