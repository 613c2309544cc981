/*
 * Prints three grass measurements in turn: a neighbourhood query on the CPU, whole frames of a
 * blade field on GL, and the bytes uploaded while mowing. Each compares the grass code with a
 * plainer way of getting the same result in the same run. Field builds the scene for both
 * FieldFrames, which renders it on GL, and GameSideOfTheGpuPath, which repeats it on a CPU device.
 * Timing goes through BestOf for the queries and Frames for the GL work. GpuDevice.Current is
 * shared static state that each scene replaces, so the GL frames must be finished before a later
 * scene is built.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;

namespace Nursery.Benchmarks.Gpu;

/// <summary>
/// The grass figures, each against a baseline measured in the same run: the culling tree's neighbourhood
/// query at 1,000,000 blades against a linear scan; a 200,000-blade field per frame, the GPU path (tree
/// culling + kernel + one indirect draw) against building the same blades on the CPU and uploading them,
/// CPU side and draw apart; and the cut bytes a mowing frame uploads against the whole cut array.
/// Needs a display for the GL parts (Xvfb with Mesa in CI).
/// </summary>
public static class GrassHarness
{
    /// <summary>
    /// Frames run without being recorded, so first-use costs such as JIT compilation stay out of
    /// the samples.
    /// </summary>
    private const int WarmupFrames = 10;
    /// <summary>
    /// Samples per measurement; the count is even, so the median taken at index 30 is the upper of
    /// the two middle values.
    /// </summary>
    private const int MeasuredFrames = 60;

    public static int Run(TextWriter output)
    {
        Log.ConsoleEnabled = false;
        NeighbourhoodQuery(output);
        // The query above needs no GL, so the context is opened only now. The using declarations
        // dispose in reverse order, so the device, target and renderer go while the context they
        // were made from still exists.
        using var context = new OffscreenGlContext(64, 64);
        output.WriteLine($"GL: {context.RendererName} ({context.Version})");
        using var device = new GlGpuDevice(context.Gl, Path.Combine(AssetLibrary.FindDefaultRoot(), "shaders"));
        using var target = new GlCaptureTarget(context.Gl, 1280, 720);
        using var renderer = new GlProceduralRenderer(device);
        FieldFrames(output, device, context, target, renderer);
        MowingUploads(output);
        return 0;
    }

    private static void NeighbourhoodQuery(TextWriter output)
    {
        // 200 x 200 units at 25 blades per square unit gives the 1,000,000 blades; the fixed seeds
        // here and below repeat the same field and query points on each run.
        var roots = GrassPainter.Paint(new GrassPaintSettings { Size = new Vector2(200f, 200f), Density = 25f, Seed = 3 });
        // Starts as a box of size one round the first root and grows to hold all the others, so
        // the tree covers each position filed into it.
        var box = new Bounds(roots[0].position, Vector3.One);
        foreach (var r in roots) box.Encapsulate(r.position);
        const int depth = 6;
        var tree = new CullingTreeNode(box, depth);
        // Leaves store indices into roots, which is why an id from the tree can be used directly
        // as roots[id] below.
        for (var i = 0; i < roots.Length; i++) tree.FindLeaf(roots[i].position, i);
        // Must follow the filling loop, since until then the leaves have nothing in them.
        tree.ClearEmpty();
        var random = new Random(5);
        var points = Enumerable.Range(0, 200).Select(_ => new Vector3(random.NextSingle() * 200f - 100f, 0f, random.NextSingle() * 200f - 100f)).ToArray();
        var ids = new List<int>(4096);
        // Adds up over all six runs BestOf makes, as scanned does, so the two totals can be
        // compared but are six times the hits of one pass.
        var found = 0;
        var treeMs = BestOf(() =>
        {
            foreach (var p in points)
            {
                // One list serves all the points without new allocations, so the previous point's
                // ids are cleared first.
                ids.Clear();
                tree.ReturnLeafList(p, ids, 1.5f);
                // Leaves can hold blades further away than the radius, so each candidate gets the
                // exact test; 2.25 is 1.5 squared, which avoids a square root and matches the
                // scan's test.
                foreach (var id in ids) if (Vector3.DistanceSquared(roots[id].position, p) <= 2.25f) found++;
            }
        });
        var scanned = 0;
        var scanMs = BestOf(() =>
        {
            foreach (var p in points)
                for (var i = 0; i < roots.Length; i++) if (Vector3.DistanceSquared(roots[i].position, p) <= 2.25f) scanned++;
        });
        // Milliseconds for all 200 points become microseconds per query: 20 ms / 200 * 1000 = 100
        // µs. Equal found and scanned totals show that the tree missed no blade.
        output.WriteLine($"neighbourhood query, {roots.Length:N0} blades, depth {depth}, radius 1.5, {points.Length} points: tree {treeMs / points.Length * 1000:F1} µs, linear scan {scanMs / points.Length * 1000:F1} µs per query; scan / tree = {scanMs / treeMs:F0}x (found {found} = {scanned})");
    }

    /// <summary>
    /// Runs the action once untimed to warm up, then returns the shortest of five timed runs, the
    /// one least disturbed by other work on the machine. Anything the action counts is therefore
    /// counted six times.
    /// </summary>
    private static double BestOf(Action run)
    {
        run();
        var best = double.MaxValue;
        for (var k = 0; k < 5; k++)
        {
            var start = Stopwatch.GetTimestamp();
            run();
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return best;
    }

    /// <summary>
    /// Builds a host with one camera looking down on a square field of grass. The device becomes
    /// GpuDevice.Current before the host exists and stays so after the return; the caller owns the
    /// host and the device.
    /// </summary>
    private static EngineHost Field(IGpuDevice device, int blades, out GrassComputeScript field, out Camera camera)
    {
        GpuDevice.Current = device;
        var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, ScreenWidth = 1280, ScreenHeight = 720, Modules = [GameModule.Register] });
        // A lambda cannot assign out parameters, so the scene callback fills these locals and they
        // are copied out once LoadScene has returned.
        GrassComputeScript? made = null;
        Camera? eye = null;
        host.LoadScene("Field", _ =>
        {
            eye = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            eye.Transform.Position = new Vector3(0f, 12f, -60f);
            eye.Transform.LookAt(new Vector3(0f, 0f, -10f));
            var settings = new GameObject("Settings").AddComponent<SO_GrassSettings>();
            settings.shaderToUse = settings.materialToUse = GrassBladeKernels.ShaderName;
            settings.allowedBladesPerVertex = 1;
            settings.allowedSegmentsPerBlade = 3;
            settings.cullingTreeDepth = 4;
            settings.topTint = new Color(0.8f, 1f, 0.6f, 1f);
            settings.bottomTint = new Color(0.3f, 0.45f, 0.2f, 1f);
            var fieldObject = new GameObject("Field");
            // Kept inactive while the component is added, so that it already has its roots and
            // settings when the object is switched on.
            fieldObject.SetActive(false);
            made = fieldObject.AddComponent<GrassComputeScript>();
            // The side of a square holding the wanted blades at density 25: 200,000 / 25 = 8,000
            // square units, so about 89.4 units. Take then cuts off any surplus, but cannot make
            // up a shortfall.
            var side = MathF.Sqrt(blades / 25f);
            made.SetGrassPaintedDataList = GrassPainter.Paint(new GrassPaintSettings { Size = new Vector2(side, side), Density = 25f, Seed = 9 }).Take(blades).ToList();
            made.currentPresets = settings;
            fieldObject.SetActive(true);
        });
        field = made!;
        camera = eye!;
        return host;
    }

    private static void FieldFrames(TextWriter output, GlGpuDevice device, OffscreenGlContext context, GlCaptureTarget target, GlProceduralRenderer renderer)
    {
        const int blades = 200_000;
        // GPU path: the frame's CPU work is the engine frame (culling after the camera moved, values, dispatch,
        // recording the draw) and issuing the draw; the GPU time is what the finish waits for.
        using (var host = Field(device, blades, out var field, out var camera))
        {
            // The camera steps 0.02 one way on even frames and back on odd ones, so it has moved
            // before each frame yet does not drift away from the view being measured.
            var (cpu, draw) = Frames(context, frame =>
            {
                camera.Transform.Position += new Vector3(frame % 2 == 0 ? 0.02f : -0.02f, 0f, 0f);
                host.Runtime.RunFrame(1f / 60f);
                target.Begin(Color.Black);
                renderer.Execute(host.Runtime.GetSubsystem<GpuDrawQueue>().Draws, camera.ViewProjectionMatrix, camera.Transform.Position);
            });
            var visible = field.VisibleIDs.Count;
            // CPU-built path: the same visible roots' blades built with the C# geometry and uploaded each frame.
            var roots = field.SetGrassPaintedDataList;
            // Reserves five triangles for each root, visible or not: 200,000 roots make 1,000,000
            // entries, allocated once so that the timed frames only fill them.
            var built = new GrassDrawTriangle[roots.Count * 5];
            using var triangles = new ComputeBuffer(device, built.Length, GrassDrawTriangle.Stride, ComputeBufferType.Structured, "_DrawTriangles");
            // One record of 20 bytes, the five uints of the words array below.
            using var args = new ComputeBuffer(device, 1, 20, ComputeBufferType.IndirectArguments, "_IndirectArgsBuffer");
            var material = new ProceduralMaterial(field.InstantiatedMaterial!);
            material.SetBuffer("_DrawTriangles", triangles);
            // A copy of the visible ids taken while the field is still running, so the CPU-built
            // path draws the set the last GPU frame left.
            var ids = field.VisibleIDs.ToArray();
            // Switches the component off so that RunFrame in the second measurement does not also
            // do the GPU path's work.
            field.Enabled = false;
            var words = new uint[5];
            var p = new GrassBladeParameters
            {
                LocalToWorld = Matrix4x4.Identity, CameraPosition = new Vector4(camera.Transform.Position, 0f),
                MinFadeDistance = 40f, MaxFadeDistance = 125f, MinHeight = 0.01f, MaxHeight = 1f, MinWidth = 0.01f, MaxWidth = 1f,
                BladeRadius = 0.2f, BladeForward = 0.38f, BladeCurve = 2f, BottomWidth = 0.1f, BladesPerVertex = 1, Segments = 3,
                WindSpeed = 10f, WindStrength = 0.05f,
            };
            // Here the camera stands still and ids is fixed, so the timed work is an engine frame,
            // building the blades, the upload and issuing the draw, with no culling.
            var (uploadCpu, uploadDraw) = Frames(context, _ =>
            {
                host.Runtime.RunFrame(1f / 60f);
                p.Time = global::Engine.Timing.Time.TimeSinceStart;
                var count = 0;
                var span = CollectionsMarshal.AsSpan(roots);
                // Build returns how many triangles it wrote; the running count is where the next
                // blade starts, so the triangles lie packed without gaps.
                foreach (var id in ids) count += GrassBladeGeometry.Build(p, span[id], (uint)id, -1f, built.AsSpan(count));
                // Uploads only the filled part of the array, and nothing when no blade produced a
                // triangle.
                if (count > 0) triangles.SetData<GrassDrawTriangle>(built.AsSpan(0, count));
                // Indirect arguments: the vertex count, then one instance, with the other three
                // words left at zero. 1,000 triangles give 3,000 vertices.
                words[0] = (uint)count * 3;
                words[1] = 1;
                args.SetData(words);
                target.Begin(Color.Black);
                renderer.Execute(new ProceduralIndirectDraw(material, default, GpuTopology.Triangles, args, 0, ShadowCastingMode.Off, true, 0), camera.ViewProjectionMatrix, camera.Transform.Position);
            });
            // Has to come after both Frames calls, because it builds a second scene and makes a
            // CPU device the current one.
            var (gameSide, culled) = GameSideOfTheGpuPath(blades);
            output.WriteLine($"{blades:N0} blades, {visible:N0} in visible leaves, 1280x720:");
            // The ratios divide the CPU-built time by the GPU path's, so a value above 1 means the
            // GPU path is cheaper.
            output.WriteLine($"  CPU side of the frame: GPU path {gameSide:F3} ms (culling to {culled:N0} IDs, values, visible-ID upload, dispatch and draw recorded; the kernel runs on the GPU), CPU-built + upload {uploadCpu:F2} ms; CPU-built / GPU path = {uploadCpu / gameSide:F1}x");
            output.WriteLine($"  on software GL, where the driver runs the kernel on the CPU inside the dispatch: GPU path frame calls {cpu:F2} ms; CPU-built / GPU path = {uploadCpu / cpu:F2}x");
            output.WriteLine($"  draw (waiting for the GPU after the calls): GPU path {draw:F2} ms, CPU-built + upload {uploadDraw:F2} ms; ratio {uploadDraw / draw:F2}x");
        }
    }

    // The game's own CPU work for the GPU path: the same field and swaying camera on the CPU device with a kernel
    // that does nothing, so the frame holds everything but the kernel's execution, which a GPU does.
    private static (double Ms, int Visible) GameSideOfTheGpuPath(int blades)
    {
        var library = new CpuShaderLibrary();
        // Registered under the names and slots of the real kernel, so the dispatch is set up as
        // usual but runs an empty body.
        library.Register(new CpuComputeShaderSource(GrassBladeKernels.ShaderName,
            new CpuKernel(GrassBladeKernels.KernelName, GrassBladeKernels.GroupSize, GrassBladeKernels.Slots(), _ => { })));
        using var device = new CpuGpuDevice(library);
        using var host = Field(device, blades, out var field, out var camera);
        var samples = new double[MeasuredFrames];
        // Negative indices are the warm-up frames and are not stored. The sway still alternates
        // there, since -9 % 2 is -1 and so counts as odd.
        for (var i = -WarmupFrames; i < MeasuredFrames; i++)
        {
            camera.Transform.Position += new Vector3(i % 2 == 0 ? 0.02f : -0.02f, 0f, 0f);
            var start = Stopwatch.GetTimestamp();
            host.Runtime.RunFrame(1f / 60f);
            if (i >= 0) samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(samples);
        return (samples[MeasuredFrames / 2], field.VisibleIDs.Count);
    }

    // Median CPU milliseconds until the frame's calls return, and median milliseconds the finish then waits.
    private static (double Cpu, double Draw) Frames(OffscreenGlContext context, Action<int> frame)
    {
        // Finish also runs in the warm-up, so no queued GPU work is left to slow the first
        // measured frame.
        for (var i = 0; i < WarmupFrames; i++)
        {
            frame(i);
            context.Gl.Finish();
        }
        var cpu = new double[MeasuredFrames];
        var draw = new double[MeasuredFrames];
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame(i);
            cpu[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            start = Stopwatch.GetTimestamp();
            // Blocks until GL has completed all the commands issued, so this interval is the work
            // still outstanding after the calls returned.
            context.Gl.Finish();
            draw[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // The two arrays are sorted separately, so the medians may come from different frames and
        // their sum need not be any frame's total.
        Array.Sort(cpu);
        Array.Sort(draw);
        return (cpu[MeasuredFrames / 2], draw[MeasuredFrames / 2]);
    }

    private static void MowingUploads(TextWriter output)
    {
        // Only upload bytes are counted here, so a CPU device is enough; it also replaces the one
        // GameSideOfTheGpuPath has disposed.
        GpuDevice.Current = new CpuGpuDevice();
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, Modules = [GameModule.Register] });
        host.LoadScene("GrassShowcase");
        var field = EngineObject.FindFirstObjectOfType<GrassComputeScript>()!;
        // Four bytes for each entry of CutIDs, the cost of uploading the whole array once.
        var whole = field.CutIDs.Length * 4L;
        // The counter is cumulative, so whatever loading the scene uploaded is subtracted later.
        var before = field.CutBytesUploaded;
        // Steps of 3.5 / 60, about 0.058 units, over the 12 units from -6 to 6 make about 206
        // frames. UpdateCutBuffer is called directly, with no engine frame between the steps.
        var frames = 0;
        // A mower lane across the garden, one step per frame at walking speed.
        for (var x = -6f; x <= 6f; x += 3.5f / 60f, frames++) field.UpdateCutBuffer(new Vector3(x, 0.1f, 0.5f), 1.25f);
        var perFrame = (field.CutBytesUploaded - before) / (double)frames;
        output.WriteLine($"mowing upload: {perFrame:F0} bytes per mowing frame against {whole:N0} for the whole cut array ({whole / perFrame:F0}x less), over {frames} frames");
    }
}
