using System.Diagnostics;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// Draws a frame into the window: the renderers of the desktop and the frame's passes, listed once,
/// in the order they draw, in <see cref="Passes"/>. Camera passes run inside the scene pass for each
/// camera; screen passes run in list order.
/// </summary>
public sealed class FrameRenderer : IDisposable, IPassTimings
{
    private const int PassSlots = 32;
    private readonly RenderPass _scenePass;
    private EngineRuntime _runtime = null!;
    private long _drawStart;

    /// <summary>Builds the renderers on the current GL context; <paramref name="shaderDirectory"/> holds every shader file.</summary>
    public FrameRenderer(GL gl, string shaderDirectory)
    {
        // Scene stages, then one slot per pass of the list below.
        Timer = new RenderPassTimer(gl, RenderPassTimer.SceneStageCount + PassSlots);
        Scene = new SceneRenderer(gl, Timer, shaderDirectory);
        try
        {
            Gpu = new DesktopGpu(gl, Scene, shaderDirectory);
            SourceTextures = new SourceTextures(gl, Scene.Textures);
            Ui = new UiRenderer(gl, SourceTextures, shaderDirectory);
            Sprites = new SpritePass(gl, SourceTextures, shaderDirectory);
            Particles = new ParticleRenderer(gl, shaderDirectory);
            Lines = new DebugLineRenderer(gl, shaderDirectory);
        }
        catch
        {
            Dispose();
            throw;
        }
        _scenePass = new RenderPass("scene meshes", RenderStage.Screen, DrawScene);
        Passes =
        [
            _scenePass,
            new RenderPass("GPU draws", RenderStage.AfterOpaque, Gpu.DrawProcedural),
            new RenderPass("world sprites", RenderStage.AfterTransparent, DrawSprites),
            new RenderPass("particles", RenderStage.AfterTransparent, DrawParticles),
            new RenderPass("world UI", RenderStage.AfterTransparent, DrawWorldUi),
            new RenderPass("debug lines", RenderStage.AfterTransparent, DrawLines),
            new RenderPass("screen UI", RenderStage.Screen, DrawScreenUi),
            new RenderPass("overlay", RenderStage.Screen, DrawOverlay),
        ];
        for (var i = 0; i < Passes.Count; i++)
        {
            // The scene pass is timed by its stages.
            if (Passes[i] == _scenePass) continue;
            Passes[i].Timer = Timer;
            Passes[i].TimerSlot = RenderPassTimer.SceneStageCount + i;
        }
    }

    /// <summary>CPU and GPU time of the scene's stages and of each pass.</summary>
    public RenderPassTimer Timer { get; }

    /// <summary>The developer overlay, drawn last; set once the engine runs.</summary>
    public DesktopOverlay? Overlay { get; set; }

    /// <summary>Every pass of the frame in drawing order.</summary>
    public IReadOnlyList<RenderPass> Passes { get; }

    /// <inheritdoc />
    public int PassCount => Passes.Count;

    /// <inheritdoc />
    public string PassName(int index) => Passes[index].Name;

    /// <inheritdoc />
    public double PassMilliseconds(int index) => Passes[index].Milliseconds;

    public SceneRenderer Scene { get; }

    /// <summary>The GL compute device and its procedural draws.</summary>
    public DesktopGpu Gpu { get; } = null!;

    public UiRenderer Ui { get; } = null!;

    /// <summary>GPU copies of UI sprites and the glyph atlas, shared by the UI and the world sprites.</summary>
    public SourceTextures SourceTextures { get; } = null!;

    public SpritePass Sprites { get; } = null!;

    public ParticleRenderer Particles { get; } = null!;

    public DebugLineRenderer Lines { get; } = null!;

    /// <summary>Draws the frame of <paramref name="runtime"/> into the back buffer of a window of that size in pixels.</summary>
    public void Draw(EngineRuntime runtime, int width, int height)
    {
        _runtime = runtime;
        _drawStart = Stopwatch.GetTimestamp();
        Timer.BeginFrame();
        var passes = Passes;
        for (var i = 0; i < passes.Count; i++) passes[i].ResetTime();
        var context = new RenderPassContext(width, height, null, default);
        for (var i = 0; i < passes.Count; i++)
        {
            if (passes[i].Stage == RenderStage.Screen) passes[i].Run(context);
        }
        // The scene pass shows its own work; the camera passes it ran are listed on their own.
        for (var i = 0; i < passes.Count; i++)
        {
            if (passes[i].Stage != RenderStage.Screen) _scenePass.RemoveTime(passes[i].Ticks);
        }
    }

    private void DrawScene(in RenderPassContext c)
    {
        Scene.ProceduralDraws = _runtime.FindSubsystem<GpuDrawQueue>()?.Draws ?? [];
        Scene.RenderFrame(RenderWorld.Current, c.Width, c.Height, Passes);
    }

    private void DrawSprites(in RenderPassContext c) => Sprites.Draw(RenderWorld.Current, c.Camera!, c.ViewProjection);

    private void DrawParticles(in RenderPassContext c)
    {
        if (_runtime.FindSubsystem<ParticleWorld>() is { } particles) Particles.Draw(particles, c.Camera!, c.ViewProjection);
    }

    private void DrawWorldUi(in RenderPassContext c)
    {
        if (_runtime.FindSubsystem<UiDrawList>() is { } ui) Ui.DrawWorld(ui.World, c.ViewProjection);
    }

    private void DrawLines(in RenderPassContext c)
    {
        if (_runtime.FindSubsystem<DebugLines>() is { } lines) Lines.Draw(lines, c.ViewProjection);
    }

    private void DrawScreenUi(in RenderPassContext c)
    {
        if (_runtime.FindSubsystem<UiDrawList>() is not { } ui) return;
        // The screen UI is laid out for the engine's screen; a window of another size (a replay of a
        // run recorded at another size) shows it scaled, as the run looked.
        var screen = _runtime.Screen;
        var scale = MathF.Min(c.Width / (float)screen.Width, c.Height / (float)screen.Height);
        Ui.DrawScreen(ui.Screen, c.Width, c.Height, float.IsFinite(scale) && scale > 0f ? scale : 1f);
    }

    private void DrawOverlay(in RenderPassContext c)
        => Overlay?.Draw(c.Width, c.Height, (float)Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds);

    public void Dispose()
    {
        Gpu?.Dispose();
        Ui?.Dispose();
        Sprites?.Dispose();
        SourceTextures?.Dispose();
        Particles?.Dispose();
        Lines?.Dispose();
        Scene.Dispose();
        Timer.Dispose();
    }
}
