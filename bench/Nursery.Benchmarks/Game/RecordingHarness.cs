/*
 * Runs the bot through the main scene in fresh headless hosts, with and without a RunRecorder, and
 * prints what the recorder adds to a frame. Run drops one pass, then collects five pairs from
 * Measure and reduces each list to a single Result through Best. Each pass has its own host and
 * file name, so passes share only process-wide state such as compiled code.
 */
using System.Diagnostics;
using Engine;

namespace Nursery.Benchmarks.Game;

/// <summary>
/// What recording a run costs: the bot playing the main scene headless, frame by frame, with the
/// recorder writing every frame to a file and without it, in alternating passes of one run.
/// </summary>
public static class RecordingHarness
{
    private const int WarmupFrames = 900;
    private const int MeasuredFrames = 1800;

    public static int Run(TextWriter output)
    {
        Log.ConsoleEnabled = false;
        // The result is dropped: this pass runs the frame and recorder code once, so its first
        // compilation falls outside the measured passes.
        Measure(record: true);
        var plain = new List<Result>();
        var recorded = new List<Result>();
        for (var pass = 0; pass < 5; pass++)
        {
            plain.Add(Measure(record: false));
            recorded.Add(Measure(record: true));
        }
        var off = Best(plain);
        var on = Best(recorded);
        output.WriteLine("bot in the main scene, headless | frame (us, median) | frame (us, p99) | bytes/frame (median) | frames without allocation");
        Print(output, "without recording", off);
        Print(output, "recording", on);
        output.WriteLine($"recording's share of the frame: {on.Median - off.Median:F1} us (ratio {on.Median / off.Median:F3}); {on.FileBytesPerFrame:F0} bytes of file per frame");
        return 0;
    }

    /// <summary>
    /// Takes the middle pass by median frame time, index 2 of 5, so one unusually slow or fast pass
    /// cannot decide the row. The other figures come from that same pass.
    /// </summary>
    private static Result Best(List<Result> passes) => passes.OrderBy(r => r.Median).ElementAt(passes.Count / 2);

    private static void Print(TextWriter output, string label, Result r)
        => output.WriteLine($"{label,-32} | {r.Median,18:F1} | {r.P99,15:F1} | {r.MedianBytes,20:F0} | {r.ZeroShare,24:P0}");

    private readonly record struct Result(double Median, double P99, double MedianBytes, double ZeroShare, double FileBytesPerFrame);

    private static Result Measure(bool record)
    {
        var file = Path.Combine(Path.GetTempPath(), $"nursery-bench-{Guid.NewGuid():N}.nrec");
        try
        {
            using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 1f / 60f, Modules = [GameModule.Register] });
            using var recorder = record ? new RunRecorder(file, host.Runtime, new Dictionary<string, string>(), "bench") : null;
            AutoplayBot.Create();
            host.LoadScene("Main");
            for (var i = 0; i < WarmupFrames; i++) host.Step();
            var times = new double[MeasuredFrames];
            var bytes = new long[MeasuredFrames];
            for (var i = 0; i < MeasuredFrames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t = Stopwatch.GetTimestamp();
                host.Runtime.RunFrame(1f / 60f);
                times[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // The recorder is attached before warm-up, so the length is spread over all 2,700
            // frames, not just the 1,800 timed ones.
            var fileBytes = record ? new FileInfo(file).Length / (double)(WarmupFrames + MeasuredFrames) : 0;
            Array.Sort(times);
            var zero = bytes.Count(b => b == 0) / (double)bytes.Length;
            Array.Sort(bytes);
            // With 1,800 sorted samples the median is index 900 and the p99 index 1782.
            return new Result(times[times.Length / 2], times[(int)(times.Length * 0.99)], bytes[bytes.Length / 2], zero, fileBytes);
        }
        finally
        {
            // The using variables are disposed on leaving the try block, so the recorder is closed
            // before the delete. File.Delete accepts a missing file, which covers passes without
            // recording.
            File.Delete(file);
        }
    }
}
