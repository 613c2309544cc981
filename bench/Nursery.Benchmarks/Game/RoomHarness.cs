using System.Diagnostics;
using Engine;

namespace Nursery.Benchmarks.Game;

/// <summary>
/// Frame-time harness of the first room, headless: CPU time per frame with the game's components on
/// and with them switched off (the difference is the game's own share), bytes allocated in quiet
/// frames (the carer standing, children sleeping or crying), and the same while the bot plays.
/// </summary>
public static class RoomHarness
{
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 1200;

    public static int Run(TextWriter output)
    {
        Log.ConsoleEnabled = false;
        // One throwaway pass so every measured pass runs on code the JIT has already optimised.
        Measure(bot: true, gameOn: true);
        var quiet = Measure(bot: false, gameOn: true);
        var bare = Measure(bot: false, gameOn: false);
        var playing = Measure(bot: true, gameOn: true);
        output.WriteLine("first room, headless     | frame (us, median) | frame (us, p99) | bytes/frame (median) | frames without allocation");
        Print(output, "quiet, game on", quiet);
        Print(output, "quiet, game off", bare);
        Print(output, "bot playing", playing);
        output.WriteLine($"game components' share of a quiet frame: {quiet.Median - bare.Median:F1} us (ratio {quiet.Median / bare.Median:F2} against the same scene with the game off)");
        output.WriteLine();
        return BuildingHarness.Run(output);
    }

    /// <summary>One row of a harness table.</summary>
    internal static void Print(TextWriter output, string label, Result r)
        => output.WriteLine($"{label,-24} | {r.Median,18:F1} | {r.P99,15:F1} | {r.MedianBytes,20:F0} | {r.ZeroShare,24:P0}");

    /// <summary>Median and p99 frame time, median bytes per frame and the share of frames that allocated nothing.</summary>
    internal readonly record struct Result(double Median, double P99, double MedianBytes, double ZeroShare)
    {
        /// <summary>The figures of measured frame times and allocations.</summary>
        public static Result Of(List<double> times, List<long> bytes)
        {
            times.Sort();
            var zero = bytes.Count(b => b == 0) / (double)bytes.Count;
            bytes.Sort();
            return new Result(times[times.Count / 2], times[(int)(times.Count * 0.99)], bytes[bytes.Count / 2], zero);
        }
    }

    private static Result Measure(bool bot, bool gameOn)
    {
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 1f / 60f, Modules = [GameModule.Register] });
        if (bot) AutoplayBot.Create();
        host.LoadScene("Main");
        if (!gameOn)
        {
            foreach (var behaviour in EngineObject.FindObjectsOfType<Behaviour>())
            {
                if (behaviour.GetType().Assembly == typeof(GameManager).Assembly) behaviour.Enabled = false;
            }
        }
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < WarmupFrames || Stopwatch.GetElapsedTime(start).TotalMilliseconds < 300; i++) host.Step();
        Thread.Sleep(200);
        for (var i = 0; i < 200; i++) host.Step();
        var times = new List<double>(MeasuredFrames);
        var bytes = new List<long>(MeasuredFrames);
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            host.Runtime.RunFrame(1f / 60f);
            times.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return Result.Of(times, bytes);
    }
}
