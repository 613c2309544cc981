using System.Diagnostics;
using System.Globalization;
using Engine.Desktop;

namespace Nursery;

/// <summary>Times drawn frames of a scene in the window: median and 99th-percentile frame time and GC bytes per frame.</summary>
public static class FrameBenchmark
{
    public const int WarmupFrames = 120;

    public static int Run(DesktopHost host, string scene, int frames, TextWriter output)
    {
        for (var i = 0; i < WarmupFrames && !host.QuitRequested; i++) host.RunFrame();
        host.Gl.Finish();
        var times = new double[frames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        var watch = new Stopwatch();
        var ran = 0;
        long stepBytes = 0, drawBytes = 0;
        for (; ran < frames && !host.QuitRequested; ran++)
        {
            watch.Restart();
            host.RunFrame();
            host.Gl.Finish();
            times[ran] = watch.Elapsed.TotalMilliseconds;
            stepBytes += host.StepAllocatedBytes;
            drawBytes += host.DrawAllocatedBytes;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var collections = GC.CollectionCount(0) - gcBefore;
        Array.Sort(times, 0, ran);
        var median = ran > 0 ? times[ran / 2] : 0;
        var p99 = ran > 0 ? times[Math.Min(ran - 1, (int)Math.Ceiling(ran * 0.99) - 1)] : 0;
        var perFrame = ran > 0 ? allocated / (double)ran : 0;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv,
            "Scene '{0}': {1} frames at {2}x{3}; median {4:F2} ms, p99 {5:F2} ms; {6:F0} GC bytes per frame ({10:F0} in the engine step, {11:F0} in drawing), {7} gen-0 collections; {8} draw calls, {9} instances per frame.",
            scene, ran, Engine.Screen.Width, Engine.Screen.Height, median, p99, perFrame, collections, host.Renderer.DrawCalls, host.Renderer.InstancesDrawn,
            ran > 0 ? stepBytes / (double)ran : 0, ran > 0 ? drawBytes / (double)ran : 0));
        return 0;
    }
}
