/*
 * Measures three workloads over one fixed scene: preparing without shadows, preparing with shadow
 * casters, and a plain loop that serves as the yardstick for both ratios. Run builds the scene and
 * steps it once, then passes each workload to Measure as a delegate. The preparer and the instance
 * buffer are created once and reused by every run, so the byte counts show what a repeated frame
 * allocates. Each instance count is read from the preparer right after its own measurement,
 * because the next Collect works on the same preparer.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Nursery.Benchmarks.Rendering;

/// <summary>
/// CPU time to prepare 10,000 mesh renderers for drawing (cull against the camera, fit the light's view and cull the casters,
/// group and sort, write the instance data), headless, against a plain loop that only copies
/// 10,000 matrices out of a flat array; bytes allocated per prepared frame.
/// </summary>
public static class PrepareHarness
{
    private const int Count = 10_000;
    private const int Runs = 1000;

    public static int Run(TextWriter output)
    {
        Log.ConsoleEnabled = false;
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 1f / 60f });
        Camera? camera = null;
        host.LoadScene("Prepare", _ =>
        {
            var eye = new Vector3(0, 60, -80);
            var go = new GameObject("Main Camera");
            go.Transform.Position = eye;
            // The eye position negated is the direction to the origin, so the camera looks at the
            // middle of the grid.
            go.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(-eye));
            camera = go.AddComponent<Camera>();
            camera.FarClipPlane = 1000;
            var material = MaterialLibrary.Lit(new Color(0.9f, 0.5f, 0.3f));
            var side = (int)MathF.Ceiling(MathF.Sqrt(Count));
            for (var i = 0; i < Count; i++)
            {
                var cube = new GameObject("Cube");
                // With 10,000 cubes side is 100, so the grid runs from -75 (index 0) to 73.5
                // (index 99) on both axes.
                cube.Transform.Position = new Vector3((i % side - side / 2) * 1.5f, 0f, (i / side - side / 2) * 1.5f);
                cube.AddComponent<MeshFilter>();
                cube.AddComponent<MeshRenderer>().SharedMaterial = material;
            }
        });
        host.Step();
        var world = host.Runtime.GetSubsystem<RenderWorld>();
        var preparer = new ScenePreparer();
        // Twice the renderer count, since one renderer can be written both as a drawn instance and
        // as a shadow caster.
        var instances = new InstanceData[Count * 2];
        // The renderer's fit: the sun of the reference picture, shadows within 200 units ahead.
        var fit = new ShadowFit();
        var sun = -Vector3.Normalize(new Vector3(0.4f, 1f, -0.3f));
        // Taken once, as nothing moves the camera between runs.
        var viewProjection = camera!.ViewProjectionMatrix;

        var noShadows = Measure(() =>
        {
            preparer.Collect(world, camera, viewProjection, null);
            preparer.WriteInstances(instances);
        }, out var bytesNoShadows);
        var visible = preparer.Opaque.Count;
        var withShadows = Measure(() =>
        {
            // The fit is begun again inside the timed delegate, so its cost counts towards the
            // shadow figure.
            fit.Begin(sun, camera.Transform.Position + camera.Transform.Forward * 90, 120, 2048);
            preparer.Collect(world, camera, viewProjection, fit);
            preparer.WriteInstances(instances);
        }, out var bytesShadows);
        var casters = preparer.Casters.Count;

        // The matrices keep their default zero values; the loop only needs the same amount of data
        // to convert and copy.
        var matrices = new Matrix4x4[Count];
        var copies = new InstanceData[Count];
        var plain = Measure(() =>
        {
            for (var i = 0; i < matrices.Length; i++) copies[i] = InstanceData.From(matrices[i], Vector4.One, true);
        }, out _);

        output.WriteLine($"prepare {Count} renderers | median (us) | vs plain copy | bytes/frame | drawn");
        output.WriteLine($"{"no shadows",24} | {noShadows,11:F1} | {noShadows / plain,13:F2} | {bytesNoShadows,11:F1} | {visible} instances");
        output.WriteLine($"{"with shadow casters",24} | {withShadows,11:F1} | {withShadows / plain,13:F2} | {bytesShadows,11:F1} | {visible} + {casters} casters");
        output.WriteLine($"{"plain matrix copy",24} | {plain,11:F1} | {1,13:F2} | {0,11:F1} |");
        return 0;
    }

    /// <summary>
    /// Warms the delegate up, then returns the median time of 1,000 runs in microseconds and the
    /// mean bytes allocated per run. The median keeps a few interrupted runs from shifting the
    /// result.
    /// </summary>
    private static double Measure(Action prepare, out double bytesPerRun)
    {
        // The warm-up ends only when both 200 runs and 500 ms have passed: a 10 us delegate runs
        // about 50,000 times, while a 5 ms one stops after 200 runs, about a second.
        var start = Stopwatch.GetTimestamp();
        // Long enough for the JIT's optimised tier, then a pause for it to land.
        for (var i = 0; i < 200 || Stopwatch.GetElapsedTime(start).TotalMilliseconds < 500; i++) prepare();
        Thread.Sleep(250);
        for (var i = 0; i < 100; i++) prepare();
        var samples = new double[Runs];
        // Read after the samples array exists, so its memory is not charged to the delegate. The
        // counter covers this thread only; allocations on other threads do not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Runs; i++)
        {
            var t = Stopwatch.GetTimestamp();
            prepare();
            samples[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }
        bytesPerRun = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Runs;
        return Samples.Median(samples);
    }
}
