/*
 * Prints a table comparing frames with the overlay closed and open. Run calls Measure once per
 * state, and each call disposes its host on return, so the two scenes are never alive together.
 * Whole frames are timed first and overlay.Build alone afterwards, which keeps the extra builds
 * out of the frame times and the byte count.
 */
using System.Diagnostics;
using Engine;

namespace Nursery.Benchmarks.Overlay;

/// <summary>CPU time of the open developer overlay per frame for 500 objects, against the same frame with it closed, and bytes allocated per steady frame.</summary>
public static class OverlayHarness
{
    private const int Frames = 2000;

    public static int Run(TextWriter output)
    {
        var (closed, closedBytes, _) = Measure(open: false);
        var (open, openBytes, build) = Measure(open: true);
        output.WriteLine("500 objects          | frame median (us) | overlay build median (us) | bytes/frame");
        output.WriteLine($"overlay closed       | {closed,17:F1} | {"-",25} | {closedBytes,11:F1}");
        output.WriteLine($"overlay open         | {open,17:F1} | {build,25:F1} | {openBytes,11:F1}");
        output.WriteLine($"open / closed ratio  | {open / closed,17:F2}");
        return 0;
    }

    private static (double Frame, double Bytes, double Build) Measure(bool open)
    {
        using var host = OverlayScene.Start(open);
        var overlay = DevOverlay.Current;
        for (var i = 0; i < 500; i++) host.Runtime.RunFrame(1f / 60f);
        // The pause between the two warm-up rounds gives background JIT compilation time to finish
        // before the timed frames.
        Thread.Sleep(200);
        for (var i = 0; i < 500; i++) host.Runtime.RunFrame(1f / 60f);
        var frames = new double[Frames];
        // Read after the frames array is allocated, so that array is not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Runtime.RunFrame(1f / 60f);
            frames[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        // With the overlay closed this stays all zeros; Run discards that median and prints a
        // dash.
        var builds = new double[Frames];
        if (open)
            for (var i = 0; i < Frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                overlay.Build();
                builds[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
        return (Samples.Median(frames), bytes, Samples.Median(builds));
    }
}
