/*
 * Plays the game without a window for a limited number of frames and prints a one-line summary.
 * Run claims the data folder, builds the engine host and applies the options, then loads the scene
 * and steps the host until the limit or a quit request. Failures leave as exceptions, which
 * Program.Run turns into exit codes.
 */
using Engine;

namespace Nursery;

/// <summary>Runs the game with no window for a number of frames.</summary>
public static class HeadlessRunner
{
    public const int DefaultFrames = 600;

    public static int Run(CommandLineOptions options, TextWriter output)
    {
        var dataDirectory = StartupTasks.PrepareDataFolder(options);
        using var folderLock = StartupTasks.LockDataFolder(dataDirectory);
        // Checked before the erase below, so a refused recording path ends the run with saved
        // progress intact.
        if (options.Record is { } record) StartupTasks.CheckOutputPath("--record", record, dataDirectory, RunRecordingFormat.Magic, "a recording");
        if (options.Reset) StartupTasks.EraseSavedProgress(dataDirectory, output);
        using var host = new EngineHost(new EngineHostOptions
        {
            DataDirectory = dataDirectory,
            Seed = options.Seed,
            LogToFile = true,
            Modules = StartupTasks.Modules,
            ProductName = StartupTasks.ProductName,
        });
        CommitWatch.Attach(host.Runtime.Preferences);
        var quality = host.Runtime.GetSubsystem<QualitySettings>();
        if (options.Quality is { } level) quality.Set(level);
        StartupTasks.FollowGrassDensity(quality);
        BenchScenes.Register(host.Runtime.SceneCatalog);
        var scene = StartupTasks.ResolveScene(host, options.Scene);
        // Comes after the quality is set, because the recording's settings store the preset, and
        // before the scene loads; null without --record.
        using var recorder = RunRecordingSettings.StartRecording(options, host, scene);
        StartupTasks.PrepareGame(options);
        var failedLoad = StartupTasks.WatchSceneLoads(host.Runtime);
        host.LoadScene(scene);
        var frames = options.Frames ?? DefaultFrames;
        var ran = 0;
        while (ran < frames && !host.Runtime.QuitRequested)
        {
            host.Step();
            ran++;
        }
        // A failed load also asks the game to quit, ending the loop early; throwing here yields
        // exit code 3 instead of the summary.
        if (failedLoad() is { } failure) throw failure;
        var objects = host.Runtime.ObjectCount;
        var sequence = GameSequenceManager.Instance;
        var step = sequence is null ? string.Empty : $" Progression step {sequence.CurrentStep} of {sequence.StepCount}.";
        host.SendQuit();
        output.WriteLine($"Ran {ran} frames in scene '{host.ActiveScene.Name}'; {objects} objects.{step}");
        return 0;
    }
}
