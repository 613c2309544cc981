using System.Diagnostics;
using Engine;

namespace Nursery.Benchmarks.Engine;

/// <summary>
/// Frame-time harness: CPU time per engine frame for scenes of N updating components, against a
/// plain loop of virtual calls over the same number of objects, and bytes allocated per steady frame.
/// </summary>
public static class FrameHarness
{
    private const int WarmupFrames = 500;
    private const int MeasuredFrames = 1000;

    public static int Run(TextWriter output)
    {
        output.WriteLine("components | engine frame (us, median) | plain loop (us, median) | ratio | bytes/frame");
        foreach (var count in Counts)
        {
            var (frame, plain, bytes) = Measure(count);
            output.WriteLine($"{count,10} | {frame,24:F1} | {plain,23:F1} | {frame / plain,5:F2} | {bytes,11:F1}");
        }
        return 0;
    }

    private static readonly int[] Counts = [1_000, 10_000];

    private static (double Frame, double Plain, double Bytes) Measure(int count)
    {
        var (frame, bytes) = MeasureEngine(count);
        return (frame, MeasurePlain(count), bytes);
    }

    private static (double MedianMicros, double BytesPerFrame) MeasureEngine(int count)
    {
        Log.ConsoleEnabled = false;
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 1f / 60f });
        host.LoadScene("Bench", _ =>
        {
            for (var i = 0; i < count; i++) new GameObject("t" + i).AddComponent<Ticker>();
        });
        WarmUp(() => host.Runtime.RunFrame(1f / 60f));
        var samples = new double[MeasuredFrames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Runtime.RunFrame(1f / 60f);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
        return (Samples.Median(samples), bytes);
    }

    private static double MeasurePlain(int count)
    {
        var items = new PlainTicker[count];
        for (var i = 0; i < count; i++) items[i] = new PlainTicker();
        WarmUp(() => TickAll(items));
        var samples = new double[MeasuredFrames];
        for (var f = 0; f < MeasuredFrames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            TickAll(items);
            samples[f] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        return Samples.Median(samples);
    }

    private static void TickAll(PlainTicker[] items)
    {
        for (var i = 0; i < items.Length; i++) items[i].Tick();
    }

    // The JIT promotes hot code to its optimised tier in the background after a quiet moment,
    // so run for a while, pause, and run again before measuring.
    private static void WarmUp(Action frame)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < WarmupFrames || Stopwatch.GetElapsedTime(start).TotalMilliseconds < 300; i++) frame();
        Thread.Sleep(250);
        for (var i = 0; i < WarmupFrames; i++) frame();
    }
}
