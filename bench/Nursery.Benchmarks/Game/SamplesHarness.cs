using Engine;

namespace Nursery.Benchmarks.Game;

/// <summary>
/// Bytes allocated per steady frame of the samples gallery, headless, against the small sample scene
/// measured in the same run; also with every station chosen in turn, so each piece's frame is counted.
/// </summary>
public static class SamplesHarness
{
    public static int Run(TextWriter output)
    {
        Log.ConsoleEnabled = false;
        var baseline = Measure("Sample", walk: false);
        var gallery = Measure("Samples", walk: false);
        var walked = Measure("Samples", walk: true);
        output.WriteLine($"bytes per steady frame: Sample (baseline) {baseline:F1}, Samples gallery {gallery:F1}, Samples with every station chosen in turn {walked:F1}");
        output.WriteLine(baseline > 0
            ? $"ratio gallery / baseline: {gallery / baseline:F2}"
            : $"baseline allocates nothing per frame; the gallery {(gallery == 0 && walked == 0 ? "neither" : $"{Math.Max(gallery, walked):F1} bytes more")}");
        return 0;
    }

    private static double Measure(string scene, bool walk)
    {
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 1f / 60f, AssetsDirectory = AssetLibrary.FindDefaultRoot(), Modules = [GameModule.Register] });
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
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frames += 300;
        }
        return bytes / (double)frames;
    }
}
