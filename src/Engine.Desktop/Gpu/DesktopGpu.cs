using System.Numerics;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// The window's GPU device: installs the GL device as <see cref="GpuDevice.Current"/> and draws the frame's
/// recorded procedural draws for every screen camera after its opaque pass.
/// </summary>
public sealed class DesktopGpu : IDisposable
{
    private readonly SceneRenderer _renderer;
    private readonly Action<Camera, Matrix4x4> _afterOpaque;

    public DesktopGpu(GL gl, SceneRenderer renderer, string shaderDirectory)
    {
        _renderer = renderer;
        Device = new GlGpuDevice(gl, shaderDirectory);
        Procedural = new GlProceduralRenderer(Device, renderer.TextureHandle);
        GpuDevice.Current = Device;
        _afterOpaque = DrawProcedural;
        renderer.AfterOpaque += _afterOpaque;
    }

    public GlGpuDevice Device { get; }
    public GlProceduralRenderer Procedural { get; }

    private void DrawProcedural(Camera camera, Matrix4x4 viewProjection)
    {
        if (!EngineRuntime.HasCurrent) return;
        var draws = EngineRuntime.Current.GetSubsystem<GpuDrawQueue>().Draws;
        if (draws.Count > 0) Procedural.Execute(draws, viewProjection, camera.Transform.Position);
    }

    public void Dispose()
    {
        _renderer.AfterOpaque -= _afterOpaque;
        Procedural.Dispose();
        Device.Dispose();
        if (ReferenceEquals(GpuDevice.Current, Device)) GpuDevice.Current = new CpuGpuDevice();
    }
}
