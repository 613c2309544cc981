using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// The window's GPU device: installs the GL device as the run's <see cref="GpuDevice.Current"/> and draws the
/// frame's recorded procedural draws for a camera (the frame's "GPU draws" pass, after the opaque meshes).
/// </summary>
public sealed class DesktopGpu : IDisposable
{
    private readonly SceneRenderer _scene;

    public DesktopGpu(GL gl, SceneRenderer renderer, string shaderDirectory)
    {
        _scene = renderer;
        Device = new GlGpuDevice(gl, shaderDirectory);
        Procedural = new GlProceduralRenderer(Device, renderer.TextureHandle);
        // The scene renderer draws the procedural casters into its shadow map.
        renderer.Procedural = Procedural;
        // A window opened beside its run (on another thread) hands the device over once the run is its own.
        if (EngineRuntime.CurrentOrNull is { } run) run.Gpu = Device;
    }

    public GlGpuDevice Device { get; }
    public GlProceduralRenderer Procedural { get; }

    /// <summary>Draws the procedural draws the frame recorded, seen by the context's camera.</summary>
    public void DrawProcedural(in RenderPassContext context)
    {
        if (!EngineRuntime.HasCurrent || context.Camera is not { } camera) return;
        var draws = EngineRuntime.Current.GetSubsystem<GpuDrawQueue>().Draws;
        var mask = camera.CullingMask.Value;
        for (var i = 0; i < draws.Count; i++)
        {
            // A camera draws only the layers it renders (a ground-only capture camera shows no grass).
            if ((mask & (1 << draws[i].Layer)) == 0) continue;
            Procedural.Execute(draws[i], context.ViewProjection, camera.Transform.Position, _scene.Shadows);
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(_scene.Procedural, Procedural)) _scene.Procedural = null;
        Procedural.Dispose();
        Device.Dispose();
        if (EngineRuntime.CurrentOrNull is { } run && ReferenceEquals(run.Gpu, Device)) run.Gpu = null;
    }
}
