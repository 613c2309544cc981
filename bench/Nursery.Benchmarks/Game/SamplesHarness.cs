using Engine;

namespace Nursery.Benchmarks.Game;

/// <summary>
/// Bytes allocated per steady frame of the samples gallery, headless, against the small sample scene
/// measured in the same run; also with every station chosen in turn, so each piece's frame is counted
/// (stations that replay their action on a timer allocate when they play it: tweens and sequences).
/// </summary>
public static class SamplesHarness
{
    public static int Run(TextWriter output)
    {
        Log.ConsoleEnabled = false;
        var baseline = Measure("Sample", walk: false, null);
        var gallery = Measure("Samples", walk: false, null);
        var walked = Measure("Samples", walk: true, output);
        output.WriteLine($"bytes per steady frame: Sample (baseline) {baseline:F1}, Samples gallery {gallery:F1}, Samples with every station chosen in turn {walked:F1}");
        output.WriteLine(baseline > 0
            ? $"ratio gallery / baseline: {gallery / baseline:F2}"
            : $"baseline allocates nothing per frame; the gallery {(gallery == 0 && walked == 0 ? "neither" : $"{Math.Max(gallery, walked):F1} bytes more")}");
        return 0;
    }

    private static double Measure(string scene, bool walk, TextWriter? perStation)
    {
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 1f / 60f, AssetsDirectory = AssetLibrary.FindDefaultRoot(), Modules = [GameModule.Register, global::Samples.SamplesModule.Register] });
        host.SetScreenSize(1080, 1920);
        host.LoadScene(scene);
        var gallery = walk ? EngineObject.FindFirstObjectOfType<SamplesGallery>() : null;
        var stations = gallery?.Stations.Count ?? 1;
        // Warm every station first so one-time work (first frames, pools, tables) is done.
        for (var s = 0; s < stations; s++)
        {
            gallery?.Choose(s);
            host.Step(240);
        }
        long bytes = 0;
        var frames = 0;
        for (var s = 0; s < stations; s++)
        {
            gallery?.Choose(s);
            host.Step(30);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(300);
            var station = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += station;
            frames += 300;
            if (gallery is not null) perStation?.WriteLine($"  station {s + 1} {gallery.Stations[s].Title}: {station / 300.0:F1} bytes per frame");
        }
        return bytes / (double)frames;
    }
}
