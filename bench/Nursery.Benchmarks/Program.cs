/*
 * Chooses what to run from the first command-line argument: a known word starts one of the
 * hand-written harnesses, and anything else goes to BenchmarkDotNet. Harnesses write to the
 * console and their result becomes the exit code.
 */
using BenchmarkDotNet.Running;
using Nursery.Benchmarks.Engine;

namespace Nursery.Benchmarks;

public static class Program
{
    /// <summary>
    /// Words are matched exactly, case included. Harnesses that take args get the whole array, so
    /// their own options start at index 1.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") return FrameHarness.Run(Console.Out);
        if (args.Length > 0 && args[0] == "soak") return Game.SoakHarness.Run(Console.Out, args);
        if (args.Length > 0 && args[0] == "room") return Game.RoomHarness.Run(Console.Out);
        if (args.Length > 0 && args[0] == "analytics") return Game.AnalyticsHarness.Run(Console.Out);
        if (args.Length > 0 && args[0] == "samples") return Game.SamplesHarness.Run(Console.Out);
        if (args.Length > 0 && args[0] == "recording") return Game.RecordingHarness.Run(Console.Out);
        if (args.Length > 0 && args[0] == "grass") return Gpu.GrassHarness.Run(Console.Out);
        if (args.Length > 0 && args[0] == "prepare") return Rendering.PrepareHarness.Run(Console.Out);
        if (args.Length > 0 && args[0] == "collector") return Collector.CollectorHarness.Run(Console.Out, args);
        if (args.Length > 0 && args[0] == "report") return Collector.ReportHarness.Run(Console.Out, args);
        if (args.Length > 0 && args[0] == "ingest") return Collector.IngestHarness.Run(Console.Out, args);
        if (args.Length > 0 && args[0] == "ingest-send") return Collector.IngestHarness.Send(Console.Out, args);
        if (args.Length > 0 && args[0] == "overlay") return Overlay.OverlayHarness.Run(Console.Out);
        // Reached with no arguments or an unknown first one; BenchmarkDotNet reads args itself,
        // and the exit code is 0 whatever it reports.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
