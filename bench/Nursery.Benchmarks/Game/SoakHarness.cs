/*
 * Plays the game with the bot in one long-lived host and prints a row after each block, so growth
 * in memory or frame time, or a fall in earnings, shows as a ratio drifting from 1. Run times each
 * step and follows the balance from frame to frame; at a block's end it collects garbage, builds a
 * Block and divides it by the first. The host, the bot and the last seen balance carry over
 * between blocks, while the earned and spent sums start again. Logged warnings and errors are
 * counted throughout and decide the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Nursery.Benchmarks.Game;

/// <summary>
/// The long-play soak: the bot plays from a fresh install headless for millions of frames (3 million
/// by default, 60 frames a second of game time). Per block it reports coins earned, the managed heap
/// after a full collection, the process's working set and the frame time, each as a ratio against the
/// first block; and every warning or error logged. Steady play earns the same in every block.
/// </summary>
public static class SoakHarness
{
    public static int Run(TextWriter output, IReadOnlyList<string> args)
    {
        // The first argument is not read here; total frames, block size and trace interval follow
        // it, each with a default. A trace interval of 0 turns tracing off.
        var frames = args.Count > 1 ? long.Parse(args[1], CultureInfo.InvariantCulture) : 3_000_000;
        var block = args.Count > 2 ? long.Parse(args[2], CultureInfo.InvariantCulture) : 500_000;
        var trace = args.Count > 3 ? long.Parse(args[3], CultureInfo.InvariantCulture) : 0;
        Log.ConsoleEnabled = false;
        _ = typeof(GameManager).Assembly;
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 1f / 60f, Modules = [GameModule.Register] });
        var problems = 0;
        Log.MessageLogged += e =>
        {
            if (e.Level == LogLevel.Info) return;
            // Every problem is counted, but only the first 20 are printed, so a warning repeated
            // each frame cannot flood the table.
            if (problems++ < 20) output.WriteLine($"  {e.Level} at frame {host.FrameCount}: {e.Message}");
        };
        var bot = AutoplayBot.Create();
        host.LoadScene(host.Runtime.SceneCatalog.BuildOrder[0]);
        output.WriteLine($"soak: {frames:N0} frames headless at 60 fps of game time, blocks of {block:N0}, seed 1 (the level reseeds its own table at start, so the play is the same with any); main at {Revision()}");
        output.WriteLine("block | frames to | coins earned per 1M frames | ratio | spent | heap after GC (KB) | ratio | working set (MB) | frame us mean | p99 | ratio | objects | stuck | gave up | player (bot)");
        Block? first = null;
        var times = new double[block];
        PlayerMoneyController? money = null;
        // -1 means no balance has been seen yet, so the first reading counts as neither earned nor
        // spent.
        var last = -1;
        long earned = 0, spent = 0;
        int stuck = 0, gaveUp = 0;
        for (long f = 0, n = 0; f < frames; n++)
        {
            // The last block may be short: 1,200,000 frames in blocks of 500,000 run as 500,000,
            // 500,000 and 200,000.
            var count = (int)Math.Min(block, frames - f);
            earned = spent = 0;
            for (var i = 0; i < count; i++)
            {
                var t = Stopwatch.GetTimestamp();
                host.Step();
                times[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                if (trace > 0 && (f + i + 1) % trace == 0) output.WriteLine(SoakTrace.Line(f + i + 1, bot));
                // The balance is read where it lives; a new scene brings a new controller.
                if (!money.IsAlive()) money = EngineObject.FindFirstObjectOfType<PlayerMoneyController>();
                if (money is null) continue;
                var balance = money.GetMoneyCount();
                // Only the net change of a frame is seen: balances of 10, 15 and 12 give 5 earned
                // and 3 spent.
                if (last >= 0 && balance > last) earned += balance - last;
                if (last >= 0 && balance < last) spent += last - balance;
                last = balance;
            }
            f += count;
            GC.Collect();
            // Finalizers run before the forced collection in GetTotalMemory, so objects they let
            // go of are not counted as heap growth.
            GC.WaitForPendingFinalizers();
            var heap = GC.GetTotalMemory(true) / 1024;
            var mean = times.Take(count).Average();
            // Only the first count entries belong to this block; in a short block the rest still
            // hold the previous block's times.
            Array.Sort(times, 0, count);
            var p99 = times[Math.Min(count - 1, (int)(count * 0.99))];
            // Scaled to a million frames so that a short block compares with a full one: 1,200
            // coins in 200,000 frames become 6,000.
            var current = new Block(earned * 1_000_000.0 / count, heap, mean);
            first ??= current;
            if (trace > 0 && n == 0) output.Write(bot.Walker.Grid.Describe());
            var player = EngineObject.FindFirstObjectOfType<PlayerController>();
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,5} | {1,9:N0} | {2,26:F0} | {3,5:F3} | {4,5} | {5,18:N0} | {6,5:F2} | {7,16:F0} | {8,13:F1} | {9,5:F1} | {10,5:F2} | {11,7} | {12,5} | {13,7} | {14} ({15})",
                n + 1, f, current.CoinsPerMillion, current.CoinsPerMillion / Math.Max(1, first.Value.CoinsPerMillion), spent, heap,
                heap / (double)Math.Max(1, first.Value.HeapKb), Environment.WorkingSet / (1024.0 * 1024.0), mean, p99,
                mean / first.Value.FrameMicroseconds, host.Runtime.ObjectCount, bot.Walker.StuckCount - stuck, bot.Walker.GiveUpCount - gaveUp,
                player is null ? "none" : player.Transform.Position.ToString("F2", CultureInfo.InvariantCulture), bot.Activity));
            // The walker's counters run on for the whole soak, so the totals are kept here and the
            // next row prints only its own block's rise.
            stuck = bot.Walker.StuckCount;
            gaveUp = bot.Walker.GiveUpCount;
        }
        output.WriteLine($"coins earned (balance rises; payments into slots are the spent column) per million frames; ratios against block 1 of this run; stuck/gave up: the bot's walker backing off and goals it gave up as out of reach; {problems} warnings or errors logged.");
        return problems == 0 ? 0 : 1;
    }

    /// <summary>
    /// Gives "unknown" when git cannot be started or prints nothing, so the soak does not depend on
    /// it. The output is read to its end before waiting, because git would block on a full pipe.
    /// </summary>
    private static string Revision()
    {
        try
        {
            using var git = Process.Start(new ProcessStartInfo("git", "log -1 --format=%h") { RedirectStandardOutput = true, RedirectStandardError = true });
            var text = git!.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            return text.Length > 0 ? text : "unknown";
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return "unknown";
        }
    }

    private readonly record struct Block(double CoinsPerMillion, long HeapKb, double FrameMicroseconds);
}
