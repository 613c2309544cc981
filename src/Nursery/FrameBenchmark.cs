using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Desktop;

namespace Nursery;

/// <summary>
/// Times drawn frames of a scene in the window: median and 99th-percentile frame time, GC bytes per
/// frame, and per render pass the median CPU time (preparing and submitting) and GPU time (timer queries).
/// </summary>
public static class FrameBenchmark
{
    public const int WarmupFrames = 120;

    public static int Run(DesktopHost host, string scene, int frames, TextWriter output)
    {
        var timer = host.Frame.Timer;
        // Timed frames run without GPU queries: a software driver flushes its work at each timestamp.
        timer.MeasureGpu = false;
        host.Runtime.FrameStages.Requested = true;
        for (var i = 0; i < WarmupFrames && !host.QuitRequested; i++) host.RunFrame();
        host.Gl.Finish();
        var times = new double[frames];
        var passes = timer.Slots;
        var cpu = new double[passes][];
        var gpu = new double[passes][];
        for (var p = 0; p < passes; p++)
        {
            cpu[p] = new double[frames];
            gpu[p] = new double[frames];
        }
        var stageCount = Enum.GetValues<FrameStage>().Length;
        var stages = new double[stageCount + 1][];
        for (var k = 0; k <= stageCount; k++) stages[k] = new double[frames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        var watch = new Stopwatch();
        var ran = 0;
        long stepBytes = 0, drawBytes = 0;
        for (; ran < frames && !host.QuitRequested; ran++)
        {
            watch.Restart();
            host.RunFrame();
            // The swap returns once the frame is handed over; Finish makes the time cover the drawing.
            host.Gl.Finish();
            times[ran] = watch.Elapsed.TotalMilliseconds;
            var rest = times[ran];
            for (var k = 0; k < stageCount; k++)
            {
                stages[k][ran] = host.Runtime.FrameStages.Milliseconds((FrameStage)k);
                rest -= stages[k][ran];
            }
            // What the stages do not cover: the swap, and with a software renderer the drawing it waits for.
            stages[stageCount][ran] = rest;
            stepBytes += host.StepAllocatedBytes;
            drawBytes += host.DrawAllocatedBytes;
            // The timer's CPU times are those of the frame before this one's start; GPU times a few frames back.
            for (var p = 0; p < passes; p++)
            {
                cpu[p][ran] = timer.CpuMilliseconds(p);
            }
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var collections = GC.CollectionCount(0) - gcBefore;
        // Then the GPU side of each pass, from timestamp queries over frames of their own.
        timer.MeasureGpu = true;
        var gpuRan = 0;
        for (var i = 0; i < WarmupFrames / 4 && !host.QuitRequested; i++) host.RunFrame();
        for (; gpuRan < frames && !host.QuitRequested; gpuRan++)
        {
            host.RunFrame();
            for (var p = 0; p < passes; p++) gpu[p][gpuRan] = timer.GpuMilliseconds(p);
        }
        timer.MeasureGpu = false;
        var median = Median(times, ran);
        Array.Sort(times, 0, ran);
        var p99 = ran > 0 ? times[Math.Min(ran - 1, (int)Math.Ceiling(ran * 0.99) - 1)] : 0;
        var perFrame = ran > 0 ? allocated / (double)ran : 0;
        var inv = CultureInfo.InvariantCulture;
        var quality = host.Quality;
        output.WriteLine(string.Format(inv,
            "Scene '{0}': {1} frames at {2}x{3}, quality '{12}' ({13}x multisampling, shadow map {14}); median {4:F2} ms, p99 {5:F2} ms; {6:F0} GC bytes per frame ({10:F0} in the engine step, {11:F0} in drawing), {7} gen-0 collections; {8} draw calls, {9} instances per frame.",
            scene, ran, Engine.Display.Screen.Width, Engine.Display.Screen.Height, median, p99, perFrame, collections, host.Renderer.DrawCalls, host.Renderer.InstancesDrawn,
            ran > 0 ? stepBytes / (double)ran : 0, ran > 0 ? drawBytes / (double)ran : 0,
            QualityPresetTable.Name(quality.Level), host.Renderer.Samples, host.Renderer.ShadowMapSize));
        var line = new StringBuilder("Passes (median CPU / GPU ms):");
        for (var p = 0; p < passes; p++)
        {
            var c = Median(cpu[p], ran);
            var g = Median(gpu[p], gpuRan);
            if (c == 0 && g == 0) continue;
            line.Append(inv, $" {SlotName(host, p)} {c:F2} / {g:F2};");
        }
        if (!timer.HasGpuTimes) line.Append(" (no GPU timer results)");
        output.WriteLine(line.ToString());
        var stageLine = new StringBuilder(string.Create(inv, $"Frame stages (median ms, {host.Renderer.TrianglesDrawn} triangles):"));
        for (var k = 0; k <= stageCount; k++)
        {
            var m = Median(stages[k], ran);
            if (m < 0.005) continue;
            stageLine.Append(inv, $" {(k < stageCount ? ((FrameStage)k).ToString() : "swap and GPU wait")} {m:F2};");
        }
        output.WriteLine(stageLine.ToString());
        return 0;
    }

    private static string SlotName(DesktopHost host, int slot)
    {
        if (slot < RenderPassTimer.SceneStageCount) return ((SceneStage)slot).ToString();
        foreach (var pass in host.Frame.Passes)
            if (pass.TimerSlot == slot) return pass.Name;
        return $"slot {slot}";
    }

    private static double Median(double[] values, int count)
    {
        if (count == 0) return 0;
        var copy = values[..count];
        Array.Sort(copy);
        return copy[count / 2];
    }
}
