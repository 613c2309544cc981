/*
 * Compares the showcase grass on the CPU and GL devices, by blade count and by geometry, and
 * checks that a steady GL frame allocates nothing. Counts and Blades each make the given device
 * current, build their own scene under a fixed seed and return plain data, so two calls can be
 * compared after their hosts are gone. The GL run of Counts also renders a picture, which Capture
 * saves and tests for green.
 */
using System.Numerics;

namespace Game.Desktop.Tests.Grass;

[Collection("GL")]
public sealed class GrassShowcaseGlTests(GlContextFixture gl) : IDisposable
{
    /// <summary>
    /// Puts a CPU device back as the global one, since the GL device of a test is disposed when its
    /// method returns.
    /// </summary>
    public void Dispose() => GpuDevice.Current = new CpuGpuDevice();

    [Fact]
    public void Culled_blade_count_matches_on_both_backends_and_drops_to_zero_when_the_camera_turns_away()
    {
        using var glDevice = new GlGpuDevice(gl.Context.Gl, GlContextFixture.Shaders);
        // The CPU run takes no picture, because Capture casts the current device to GlGpuDevice.
        var cpu = Counts(new CpuGpuDevice(), capture: null);
        var gpu = Counts(glDevice, capture: "grass-showcase.png");
        // The range demands a dense field, so that equal counts cannot come from two empty views.
        Assert.InRange(cpu.Seen, 10_000, 99_999);
        Assert.Equal(cpu, gpu);
        Assert.Equal(0, cpu.Away);
        Assert.Equal(Silk.NET.OpenGL.GLEnum.NoError, gl.Context.Gl.GetError());
    }

    [Fact]
    public void The_GLSL_kernel_builds_the_same_blades_as_the_CPU_reference_with_wind_and_pushers()
    {
        using var glDevice = new GlGpuDevice(gl.Context.Gl, GlContextFixture.Shaders);
        var cpu = Blades(new CpuGpuDevice());
        var gpu = Blades(glDevice);
        Assert.Equal(cpu.Length, gpu.Length);
        // Without a minimum the loop below would also pass on two empty arrays.
        Assert.True(cpu.Length > 100);
        for (var i = 0; i < cpu.Length; i++)
        {
            Assert.Equal(cpu[i].Extra, gpu[i].Extra);
            Assert.Equal(cpu[i].Color, gpu[i].Color);
            foreach (var (a, b) in new[] { (cpu[i].A, gpu[i].A), (cpu[i].B, gpu[i].B), (cpu[i].C, gpu[i].C) })
            {
                // Positions may differ slightly, because the GPU and C# round wind and bending
                // differently; IDs, colours and texture coordinates must match exactly.
                Assert.True(Vector3.Distance(a.Position, b.Position) < 1e-3f, $"triangle {i}: {a.Position} against {b.Position}");
                Assert.Equal(a.Uv, b.Uv);
            }
        }
    }

    /// <summary>
    /// Builds a small field of 400 blades with one pusher near its middle, runs three frames and
    /// returns the triangles in a fixed order.
    /// </summary>
    private static GrassDrawTriangle[] Blades(IGpuDevice device)
    {
        GpuDevice.Current = device;
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, Modules = [GameModule.Register] });
        GrassShowcase? grass = null;
        host.LoadScene("Blades", _ =>
        {
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 8f, -12f);
            camera.Transform.LookAt(Vector3.Zero);
            var pusher = new GameObject("Pusher").Transform;
            pusher.Position = new Vector3(0.5f, 0f, 0.5f);
            grass = new GameObject("Field").AddComponent<GrassShowcase>();
            grass.BladeCount = 400;
            grass.FieldSize = 6f;
            grass.Camera = camera;
            grass.Pushers = [pusher];
            grass.PusherRadius = 2f;
        });
        host.Step(3);
        var count = (int)grass!.TriangleBuffer!.GetCounterValue();
        var triangles = new GrassDrawTriangle[count];
        grass.TriangleBuffer.GetData<GrassDrawTriangle>(triangles);
        // The GPU appends triangles in no fixed order, so they are sorted by Extra.Z and then by
        // the texture coordinates of their first corner, which lets the caller compare them by
        // index.
        return triangles.OrderBy(t => t.Extra.Z).ThenBy(t => t.A.Uv.Y).ThenBy(t => t.A.Uv.X).ToArray();
    }

    [Fact]
    public void A_steady_GL_frame_of_dispatch_and_draw_allocates_nothing()
    {
        using var device = new GlGpuDevice(gl.Context.Gl, GlContextFixture.Shaders);
        GpuDevice.Current = device;
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, Modules = [GameModule.Register] });
        host.LoadScene("GrassShowcase");
        using var target = new GlCaptureTarget(gl.Context.Gl, 64, 64);
        using var renderer = new GlProceduralRenderer(device);
        var camera = Camera.Main!;
        void Frame()
        {
            host.Step(1);
            target.Begin(Color.Black);
            renderer.Execute(host.Runtime.GetSubsystem<GpuDrawQueue>().Draws, camera.ViewProjectionMatrix, camera.Transform.Position);
            target.End();
        }
        // Ten frames let JIT compilation and growing buffers settle, so that the ten counted
        // frames show only the steady cost.
        for (var i = 0; i < 10; i++) Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Returns the visible blades first with the camera facing the field, then after it has turned
    /// round. The optional picture is taken in between, while the grass is still in view.
    /// </summary>
    private (int Seen, int Away) Counts(IGpuDevice device, string? capture)
    {
        GpuDevice.Current = device;
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, Modules = [GameModule.Register] });
        GrassShowcase? grass = null;
        GameObject? camera = null;
        host.LoadScene("Grass", _ =>
        {
            camera = new GameObject("Camera");
            camera.Transform.Position = new Vector3(0f, 6f, -48f);
            camera.Transform.LookAt(new Vector3(0f, 0f, -10f));
            grass = new GameObject("Field").AddComponent<GrassShowcase>();
            grass.Camera = camera.AddComponent<Camera>();
        });
        host.Step(2);
        var seen = grass!.ReadVisibleBladeCount();
        if (capture is not null) Capture(host, grass, camera!, capture);
        // From Z = -48 the camera now looks towards -90 at its own height, so the whole field lies
        // behind it.
        camera!.Transform.LookAt(new Vector3(0f, 6f, -90f));
        host.Step(1);
        var away = grass.ReadVisibleBladeCount();
        return (seen, away);
    }

    /// <summary>
    /// Draws the queued grass into a 640 by 360 target, saves it as a PNG and checks that grass
    /// really fills the lower part.
    /// </summary>
    private void Capture(EngineHost host, GrassShowcase grass, GameObject camera, string file)
    {
        var g = gl.Context.Gl;
        using var target = new GlCaptureTarget(g, 640, 360);
        using var renderer = new GlProceduralRenderer((GlGpuDevice)GpuDevice.Current);
        target.Begin(new Color(0.55f, 0.75f, 0.95f, 1f));
        // The view-projection that the grass last used is passed in, so the picture matches the
        // blades that were culled for it.
        renderer.Execute(host.Runtime.GetSubsystem<GpuDrawQueue>().Draws, grass.LastViewProjection, camera.Transform.Position);
        var pixels = target.ReadPixels();
        target.SavePng(Path.Combine(ArtifactFolder(), file));
        target.End();
        // The lower half is grass: mostly green, not the sky colour.
        var green = 0;
        for (var y = 200; y < 360; y++)
            for (var x = 0; x < 640; x++)
            {
                // Each pixel takes four bytes, with red, green and blue first, so x = 2 in row 200
                // starts at (200 * 640 + 2) * 4 = 512008.
                var i = (y * 640 + x) * 4;
                // Green must lead both other channels by more than 20, which rules out the sky,
                // where blue is strongest.
                if (pixels[i + 1] > pixels[i] + 20 && pixels[i + 1] > pixels[i + 2] + 20) green++;
            }
        // Rows 200 to 359 hold 160 * 640 = 102400 pixels, so more than 51200 of them must be
        // green.
        Assert.True(green > 640 * 160 / 2, $"only {green} green pixels in the lower half");
    }

    internal static string ArtifactFolder() => Path.Combine(AppContext.BaseDirectory, "artifacts");
}
