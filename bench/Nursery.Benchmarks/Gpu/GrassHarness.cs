using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Nursery.Benchmarks.Gpu;

/// <summary>
/// Frame time of the grass showcase (100,000 blades) three ways, in one run: blades made and culled by
/// the GL kernel and drawn indirectly; the same blades built on the CPU and uploaded every frame, then
/// drawn; and the CPU reference backend running the kernel (no drawing). Each frame waits for the GPU.
/// Needs a display (Xvfb with Mesa in CI).
/// </summary>
public static class GrassHarness
{
    private const int WarmupFrames = 20;
    private const int MeasuredFrames = 120;

    public static int Run(TextWriter output)
    {
        Log.ConsoleEnabled = false;
        using var context = new OffscreenGlContext(64, 64);
        output.WriteLine($"GL: {context.RendererName} ({context.Version})");
        var shaders = Path.Combine(AssetLibrary.FindDefaultRoot(), "shaders");
        using var device = new GlGpuDevice(context.Gl, shaders);
        using var target = new GlCaptureTarget(context.Gl, 1280, 720);
        using var renderer = new GlProceduralRenderer(device);

        var kernel = Measure(() => KernelFrames(device, target, renderer, context, draw: true));
        var upload = Measure(() => UploadFrames(device, target, renderer, context, draw: true));
        var kernelOnly = Measure(() => KernelFrames(device, target, renderer, context, draw: false));
        var uploadOnly = Measure(() => UploadFrames(device, target, renderer, context, draw: false));
        var reference = Measure(() => ReferenceFrames());

        output.WriteLine("path                            | median ms | p99 ms | median ratio | visible blades");
        Print(output, "GL kernel + indirect draw", kernel, kernel);
        Print(output, "CPU-built + upload + draw", upload, kernel);
        Print(output, "GL kernel, no draw", kernelOnly, kernelOnly);
        Print(output, "CPU-built + upload, no draw", uploadOnly, kernelOnly);
        Print(output, "CPU reference kernel, no draw", reference, kernelOnly);
        output.WriteLine("(ratios: the first two against the kernel with drawing, the last three against the kernel without)");
        return 0;
    }

    private static void Print(TextWriter output, string name, (double Median, double P99, int Visible) r, (double Median, double P99, int Visible) baseline)
        => output.WriteLine($"{name,-31} | {r.Median,9:F2} | {r.P99,6:F2} | {r.Median / baseline.Median,12:F2} | {r.Visible,14}");

    private static (double, double, int) Measure(Func<(double[] Samples, int Visible)> run)
    {
        var (samples, visible) = run();
        Array.Sort(samples);
        return (samples[samples.Length / 2], samples[(int)Math.Min(samples.Length - 1, Math.Ceiling(samples.Length * 0.99) - 1)], visible);
    }

    private static EngineHost Start(IGpuDevice device)
    {
        GpuDevice.Current = device;
        var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, ScreenWidth = 1280, ScreenHeight = 720, Modules = [GameModule.Register] });
        host.LoadScene("GrassShowcase");
        return host;
    }

    private static (double[], int) KernelFrames(GlGpuDevice device, GlCaptureTarget target, GlProceduralRenderer renderer, OffscreenGlContext context, bool draw)
    {
        using var host = Start(device);
        var grass = EngineObject.FindFirstObjectOfType<GrassShowcase>()!;
        var camera = Camera.Main!;
        var samples = Frames(() =>
        {
            host.Runtime.RunFrame(1f / 60f);
            if (draw)
            {
                target.Begin(Color.Black);
                renderer.Execute(host.Runtime.GetSubsystem<GpuDrawQueue>().Draws, camera.ViewProjectionMatrix, camera.Transform.Position);
            }
            context.Gl.Finish();
        });
        return (samples, grass.ReadVisibleBladeCount());
    }

    private static (double[], int) UploadFrames(GlGpuDevice device, GlCaptureTarget target, GlProceduralRenderer renderer, OffscreenGlContext context, bool draw)
    {
        // The same scene, with the field switched off: the blades are built here and uploaded each frame.
        using var host = Start(device);
        var grass = EngineObject.FindFirstObjectOfType<GrassShowcase>()!;
        grass.Enabled = false;
        var camera = Camera.Main!;
        var roots = GrassShowcase.MakeRoots(grass.BladeCount, grass.FieldSize, 7);
        var built = new GrassDrawTriangle[roots.Length * grass.TrianglesPerBlade];
        using var triangles = new ComputeBuffer(device, built.Length, GrassDrawTriangle.Stride, ComputeBufferType.Structured, "triangles");
        using var args = new ComputeBuffer(device, 1, 20, ComputeBufferType.IndirectArguments, "args");
        var material = new ProceduralMaterial("GrassBlades");
        material.SetBuffer("_DrawTriangles", triangles);
        material.SetColor("_TopTint", new Color(0.55f, 0.9f, 0.35f, 1f));
        material.SetColor("_BottomTint", new Color(0.1f, 0.35f, 0.1f, 1f));
        var planes = new Plane[6];
        var words = new uint[5];
        var visible = 0;
        var samples = Frames(() =>
        {
            host.Runtime.RunFrame(1f / 60f);
            var p = Parameters(camera, grass.Segments, planes);
            var count = 0;
            visible = 0;
            for (var i = 0; i < roots.Length; i++)
            {
                var made = GrassBladeGeometry.Build(p, roots[i], (uint)i, -1f, built.AsSpan(count));
                if (made > 0) visible++;
                count += made;
            }
            if (count > 0) triangles.SetData<GrassDrawTriangle>(built.AsSpan(0, count));
            words[0] = (uint)count * 3; words[1] = 1;
            args.SetData(words);
            if (draw) target.Begin(Color.Black);
            if (draw) renderer.Execute(new ProceduralIndirectDraw(material, default, GpuTopology.Triangles, args, 0, ShadowCastingMode.Off, true, 0), camera.ViewProjectionMatrix, camera.Transform.Position);
            context.Gl.Finish();
        });
        return (samples, visible);
    }

    private static (double[], int) ReferenceFrames()
    {
        using var cpu = new CpuGpuDevice();
        using var host = Start(cpu);
        var grass = EngineObject.FindFirstObjectOfType<GrassShowcase>()!;
        var samples = Frames(() => host.Runtime.RunFrame(1f / 60f));
        return (samples, grass.ReadVisibleBladeCount());
    }

    private static GrassBladeParameters Parameters(Camera camera, int segments, Plane[] planes)
    {
        GeometryUtility.CalculateFrustumPlanes(camera.ViewProjectionMatrix, planes);
        Vector4 P(int i) => new(planes[i].Normal, planes[i].D);
        return new GrassBladeParameters
        {
            SourceCount = int.MaxValue,
            Time = Time.TimeSinceStart,
            LocalToWorld = Matrix4x4.Identity,
            CameraPosition = new Vector4(camera.Transform.Position, 0f),
            Plane0 = P(0), Plane1 = P(1), Plane2 = P(2), Plane3 = P(3), Plane4 = P(4), Plane5 = P(5),
            MinFadeDistance = 40f, MaxFadeDistance = 125f,
            MinHeight = 0.05f, MaxHeight = 2f, MinWidth = 0.01f, MaxWidth = 1f,
            RandomHeightMin = 0f, RandomHeightMax = 0.3f,
            BladeForward = 0.3f, BladeCurve = 2f, Segments = segments,
            WindSpeed = 2f, WindStrength = ShaderGlobals.GetGlobalFloat("_WindStrength"),
        };
    }

    private static double[] Frames(Action frame)
    {
        for (var i = 0; i < WarmupFrames; i++) frame();
        var samples = new double[MeasuredFrames];
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return samples;
    }
}
