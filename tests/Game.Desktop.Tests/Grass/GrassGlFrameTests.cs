/*
 * Runs the garden scene's grass on the GL device with a moving camera and requires that, after ten
 * warm-up frames, ten more allocate no managed memory on this thread, each frame stepping the host
 * and then drawing the queued draws into a small target.
 */
namespace Game.Desktop.Tests.Grass;

[Collection("GL")]
public sealed class GrassGlFrameTests(GlContextFixture gl)
{
    [Fact]
    public void A_steady_GL_frame_of_the_garden_culls_dispatches_and_draws_without_allocating()
    {
        using var device = new GlGpuDevice(gl.Context.Gl, GlContextFixture.AssetShaders);
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, Modules = [GameModule.Register] });
        // Made current before the scene loads, because the field must already be initialised when
        // loading returns.
        GpuDevice.Current = device;
        host.LoadScene("GrassShowcase");
        var field = EngineObject.FindFirstObjectOfType<GrassComputeScript>()!;
        Assert.True(field.IsInitialized);
        using var target = new GlCaptureTarget(gl.Context.Gl, 64, 64);
        using var renderer = new GlProceduralRenderer(device);
        var camera = Camera.Main!;
        var step = 0;
        void Frame()
        {
            // The camera sways, so every frame culls the tree again.
            camera.Transform.Position += new Vector3((step++ % 2 == 0 ? 1f : -1f) * 0.05f, 0f, 0f);
            host.Step(1);
            target.Begin(Color.Black);
            renderer.Execute(host.Runtime.GetSubsystem<GpuDrawQueue>().Draws, camera.ViewProjectionMatrix, camera.Transform.Position);
            target.End();
        }
        // One-time costs such as JIT compilation and growing collections fall into these frames,
        // outside the measurement.
        for (var i = 0; i < 10; i++) Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A field that showed nothing could pass the allocation check too, so some grass must be
        // visible.
        Assert.NotEmpty(field.VisibleIDs);
    }
}
