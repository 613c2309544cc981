/*
 * Measures frame times of the main scene with its slots paid for, in three forms: as it is, with
 * the game's own components disabled, and with the player standing on an unpaid slot. The passes
 * share one temporary folder, so Measure first has Seed rewrite the store, then loads a new host
 * from it and disposes that host before the next pass. Results are reduced and printed by
 * RoomHarness. The first pass in Run is a discarded warm-up.
 */
using System.Diagnostics;
using Engine;

namespace Nursery.Benchmarks.Game;

/// <summary>
/// Frame-time harness of the whole building, headless: every step open (a store as a finished arc leaves it),
/// CPU time per frame with the game's components on and off, bytes allocated in quiet frames, and the frames
/// while the carer stands on a large slot that drains (one store commit per collect step).
/// </summary>
public static class BuildingHarness
{
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 1200;
    /// <summary>
    /// Used for the printed line alone; it does not set the slot's price, so it has to be kept
    /// equal to that price by hand.
    /// </summary>
    private const int DrainPrice = 260;

    private static readonly string[] Slots =
    [
        "Ava", "Noah", "Toys", "Diaper", "Ivy", "Garden", "Omar", "Lily", "Pacifier", "BinB", "Sami", "MilkB",
        "Maya", "Ben", "DiaperC", "Eli", "PacifierC", "BinC", "Rosa", "Theo",
    ];

    public static int Run(TextWriter output)
    {
        Log.ConsoleEnabled = false;
        using var data = new TempData();
        Measure(data.Path, gameOn: true, drain: false);
        var quiet = Measure(data.Path, gameOn: true, drain: false);
        var bare = Measure(data.Path, gameOn: false, drain: false);
        var drain = Measure(data.Path, gameOn: true, drain: true);
        output.WriteLine("whole building, headless | frame (us, median) | frame (us, p99) | bytes/frame (median) | frames without allocation");
        RoomHarness.Print(output, "quiet, game on", quiet);
        RoomHarness.Print(output, "quiet, game off", bare);
        RoomHarness.Print(output, "slot draining", drain);
        output.WriteLine($"game components' share of a quiet frame: {quiet.Median - bare.Median:F1} us (ratio {quiet.Median / bare.Median:F2} against the same building with the game off)");
        output.WriteLine($"p99 while a {DrainPrice} slot drains: {drain.P99:F1} us (ratio {drain.P99 / quiet.P99:F2} against the quiet building's p99)");
        return 0;
    }

    // Every slot paid and the garden mown; the draining pass leaves the last slot open with money to pay it many times over.
    private static void Seed(string folder, bool drain)
    {
        // The previous pass left its files here, and they must go before the store is opened so
        // that no earlier progress leaks in. The store is closed again on return, before the host
        // opens the same folder.
        foreach (var file in Directory.GetFiles(folder)) File.Delete(file);
        using var store = PreferenceDatabase.Open(folder);
        store.SetInt("ProgressionStep", drain ? 12 : 13);
        store.SetInt("CoinsCount", drain ? 100000 : 500);
        store.SetInt("FirstRun", 1);
        store.SetInt("GrassKey_1", 1);
        store.SetInt("UserFeedbackPopup", 1);
        store.SetInt("GameContentOverPopup", 1);
        foreach (var slot in Slots)
        {
            // The pattern reads as "Rosa" or "Theo" together, so both stay unpaid when draining
            // and neither is skipped otherwise.
            if (drain && slot is "Rosa" or "Theo") continue;
            store.SetString("GroundSlot_" + slot, "_payedPrice!100000;");
        }
        store.Save();
    }

    private static RoomHarness.Result Measure(string folder, bool gameOn, bool drain)
    {
        Seed(folder, drain);
        using var host = new EngineHost(new EngineHostOptions { DataDirectory = folder, LogToConsole = false, Seed = 1, FrameTime = 1f / 60f, Modules = [GameModule.Register] });
        host.LoadScene("Main");
        if (!gameOn)
        {
            foreach (var behaviour in EngineObject.FindObjectsOfType<Behaviour>())
            {
                // Disables components whose type is in the same assembly as GameManager; engine
                // components keep running, which makes the difference between the two quiet passes
                // the game's share.
                if (behaviour.GetType().Assembly == typeof(GameManager).Assembly) behaviour.Enabled = false;
            }
        }
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < WarmupFrames || Stopwatch.GetElapsedTime(start).TotalMilliseconds < 300; i++) host.Step();
        // The capacity is reserved up front because times.Add runs before the allocation counter
        // is read again, and a growing list would be counted as the frame's own bytes.
        var times = new List<double>(MeasuredFrames);
        var bytes = new List<long>(MeasuredFrames);
        GroundSlot? slot = null;
        if (drain)
        {
            slot = EngineObject.FindObjectsOfType<GroundSlot>().First(s => s.Name == "SlotRosa");
            var player = EngineObject.FindFirstObjectOfType<PlayerController>()!;
            // Moved after the warm-up, so the slot does not start draining until the code is hot.
            player.Transform.Position = slot.Transform.Position;
            // Through the zone's wait, up to the first collect step.
            for (var i = 0; i < 600 && slot.PayedPrice == 0; i++) host.Step();
        }
        for (var i = 0; i < MeasuredFrames; i++)
        {
            // A draining pass stops once the slot is destroyed or opened, so it can yield fewer
            // than 1200 samples, all from frames that began with the slot still unopened.
            if (slot is not null && (!slot.IsAlive() || slot.IsOpened)) break;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            host.Runtime.RunFrame(1f / 60f);
            times.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return RoomHarness.Result.Of(times, bytes);
    }

    private sealed class TempData : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nursery-building-bench-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// The property initializer runs before the constructor body, so Path is already set when
        /// the folder is created.
        /// </summary>
        public TempData() => Directory.CreateDirectory(Path);

        public void Dispose()
        {
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
