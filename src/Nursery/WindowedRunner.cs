/*
 * Prepares the data folder, opens the window and engine, loads one scene and drives it in one of
 * three ways: a frame benchmark, a screenshot run or ordinary play. The order matters: the folder
 * is locked before saved progress is erased or the host uses it, and load failures are watched
 * before the first load. If both a benchmark and a screenshot are asked for, the benchmark runs
 * and returns first. The result is an exit code, but a failed scene load is thrown to the caller.
 */
using Engine;
using Engine.Desktop;

namespace Nursery;

/// <summary>Runs the game in its desktop window; also takes screenshots and times frames for the benchmarks.</summary>
public static class WindowedRunner
{
    public const int DefaultScreenshotFrames = 60;

    /// <summary>Exit code when the machine cannot open the window or its OpenGL context.</summary>
    public const int GraphicsUnavailable = 4;

    public static int Run(CommandLineOptions options, TextWriter output, TextWriter error)
    {
        // Two workers compile the code the first frames run while the window opens and the loading screen waits.
        _ = CodeWarmUp.Start(typeof(GameModule).Assembly, typeof(KiruGames.FrameworkModule).Assembly);
        _ = CodeWarmUp.Start(typeof(EngineRuntime).Assembly, typeof(DesktopHost).Assembly, typeof(Jitter2.World).Assembly, typeof(StbTrueTypeSharp.StbTrueType).Assembly);
        var dataDirectory = StartupTasks.PrepareDataFolder(options);
        // Declared ahead of the host and the recorder, so it is released after both, on each way
        // out of the method.
        using var folderLock = StartupTasks.LockDataFolder(dataDirectory);
        if (options.Record is { } record) StartupTasks.CheckOutputPath("--record", record, dataDirectory, RunRecordingFormat.Magic, "a recording");
        if (options.Reset) StartupTasks.EraseSavedProgress(dataDirectory, output);
        if (options.Screenshot is { } shot)
        {
            StartupTasks.CheckScreenshotPath(shot);
            StartupTasks.CheckOutputPath("--screenshot", shot, dataDirectory, StartupTasks.PngSignature, "a PNG picture");
        }
        // These runs drop vsync and step 1/60 s per frame whatever the drawing speed, so the
        // default 60 screenshot frames cover one second of game time.
        var offline = options.Screenshot is not null || options.BenchFrames is not null;
        // Made beside the window and the scene load rather than inside the first scene that plays one.
        _ = GameSoundLibrary.Prepare();
        _ = ChildFaces.Prepare();
        _ = ModelKit.Prepare();
        DesktopHost host;
        StartupClock.Mark("options");
        try
        {
            host = new DesktopHost(new DesktopHostOptions
            {
                Engine = new EngineHostOptions { DataDirectory = dataDirectory, Seed = options.Seed, LogToFile = true, Headless = false, Modules = StartupTasks.Modules, ProductName = StartupTasks.ProductName },
                Window = new WindowOptions
                {
                    Width = options.Width ?? 540,
                    Height = options.Height ?? 960,
                    VSync = !offline,
                },
                FixedFrameTime = offline ? 1f / 60f : null,
                // A run with a size of its own (or a screenshot) neither takes nor leaves the player's window.
                RememberPlacement = !offline && options.Width is null,
                Quality = options.Quality,
            });
        }
        catch (GraphicsUnavailableException ex)
        {
            // Only this exception turns into an exit code; others thrown while opening the host go
            // on to the caller.
            error.WriteLine($"nursery: {ex.Message}");
            return GraphicsUnavailable;
        }
        StartupClock.Mark("window, renderer and engine");
        using (host)
        {
            Log.Info($"Drawing with {host.DriverDescription}; quality '{QualityPresetTable.Name(host.Quality.Level)}'{(host.Quality.ChosenAutomatically ? " (chosen from the driver)" : "")}.");
            StartupTasks.FollowGrassDensity(host.Quality);
            BenchScenes.Register(host.Runtime.SceneCatalog);
            var scene = StartupTasks.ResolveScene(host.Engine, options.Scene);
            using var recorder = RunRecordingSettings.StartRecording(options, host.Engine, scene);
            StartupTasks.PrepareGame(options);
            // Hooked up before the load below so that its failure is seen too. The returned
            // function is asked after the run and gives null when no load failed.
            var failedLoad = StartupTasks.WatchSceneLoads(host.Runtime);
            host.Engine.LoadScene(scene);
            StartupClock.Mark($"scene '{scene}'");
            StartupClock.Watch(host);
            if (options.BenchFrames is { } benchFrames) return FrameBenchmark.Run(host, scene, benchFrames, output);
            if (options.Screenshot is { } path)
            {
                var frames = options.Frames ?? DefaultScreenshotFrames;
                // Set in the draw handler and read after the run, so a failed write ends in a
                // message and exit code 1 rather than an exception out of the frame loop.
                Exception? saveFailure = null;
                host.FrameDrawn += h =>
                {
                    // With the default 60 frames, the picture is taken while FramesRun reads 59.
                    if (h.FramesRun != frames - 1) return;
                    try
                    {
                        h.SaveScreenshot(path);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        saveFailure = ex;
                    }
                };
                host.Run(frames);
                // Asked before the two checks below, so a failed load is thrown rather than
                // reported as a save problem or a short run.
                if (failedLoad() is { } screenshotRunFailure) throw screenshotRunFailure;
                if (saveFailure is not null)
                {
                    error.WriteLine($"nursery: the screenshot could not be saved to '{path}' ({saveFailure.Message.TrimEnd('.')}).");
                    return 1;
                }
                // A run that stops after 20 of 60 frames never reaches the handler's frame, so
                // there is no picture to report.
                if (host.FramesRun < frames)
                {
                    error.WriteLine($"nursery: the run ended after {host.FramesRun} of {frames} frames; no screenshot was saved.");
                    return 1;
                }
                output.WriteLine($"Saved '{path}' after {frames} frames of scene '{host.Engine.ActiveScene.Name}'.");
                return 0;
            }
            host.Run(options.Frames);
            if (failedLoad() is { } failure) throw failure;
            // Covers a run that ended without a quit request, such as one stopped by its frame
            // count.
            if (!host.Runtime.QuitRequested) host.Runtime.SendQuit();
            return 0;
        }
    }
}
