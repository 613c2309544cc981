using System.Diagnostics;
using Engine;
using Engine.Desktop;

namespace Nursery;

/// <summary>
/// Plays a recording back in the window: the first frames (to <c>--from</c>) run unseen while the window
/// shows how far they have got, then the run shows at its recorded pace. Space pauses and resumes, the
/// period key steps one frame while paused, F1 opens the developer overlay; every frame is checked
/// against the recording as headless. With <c>--screenshot</c> the picture of frame <c>--from</c> is saved
/// and the replay ends.
/// </summary>
public static class ReplayWindow
{
    // Frames drawn before the pictured one, so what is made on a frame's first drawing (shadow maps,
    // the terrain's colour map, the grass buffers) is there as it was in the run.
    private const int FramesDrawnBeforePicture = 3;

    public static int Run(CommandLineOptions options, TextWriter output, TextWriter error)
    {
        using var recording = ReplayRunner.Open(options.Replay!, error);
        var header = recording.Header;
        var recorded = RunRecordingSettings.ToOptions(header);
        var from = options.From ?? 0;
        if (options.Screenshot is { } shot)
        {
            if (from >= recording.FrameCount)
                throw new CommandLineException($"option '--from' asks for frame {from}, but '{recording.Path}' holds frames 0 to {recording.FrameCount - 1}");
            StartupTasks.CheckScreenshotOutside(options, shot);
        }
        using var scratch = new ReplayScratchFolder();
        var (width, height) = WindowSize(options, header);
        DesktopHost host;
        try
        {
            host = new DesktopHost(new DesktopHostOptions
            {
                Engine = new EngineHostOptions
                {
                    DataDirectory = scratch.Path,
                    Seed = recorded.Seed,
                    LogToFile = true,
                    Headless = !(RunRecordingSettings.HadWindow(header) ?? true),
                    Modules = StartupTasks.Modules,
                },
                Window = new WindowOptions { Width = width, Height = height, Title = "Nursery replay", VSync = options.Screenshot is null },
                Audio = options.Screenshot is null,
            });
        }
        catch (GraphicsUnavailableException ex)
        {
            error.WriteLine($"nursery: {ex.Message}");
            return WindowedRunner.GraphicsUnavailable;
        }
        using (host)
        {
            RunRecordingSettings.ApplyQuality(header, host.Quality);
            StartupTasks.FollowGrassDensity(host.Quality);
            using var replay = new RunReplay(recording, host.Runtime);
            ReplayRunner.WarnOnOtherBuild(recording, host.Engine, error);
            StartupTasks.PrepareGame(recorded);
            return options.Screenshot is { } path
                ? Picture(host, replay, from, path, output, error)
                : Watch(host, replay, from, options.Frames, output, error);
        }
    }

    private static int Watch(DesktopHost host, RunReplay replay, int from, int? limit, TextWriter output, TextWriter error)
    {
        var paused = false;
        var step = false;
        host.DrawsFrames = from == 0;
        host.HostKey += key =>
        {
            if (key == KeyCode.Space) paused = !paused;
            else if (key == KeyCode.Period) step = true;
        };
        host.FrameSource = () =>
        {
            host.DrawsFrames = replay.FramesReplayed + 1 >= from;
            if (host.DrawsFrames && paused && !step) return null;
            step = false;
            return replay.Next(out var frameTime, out var realtime) ? (frameTime, realtime) : null;
        };
        var progress = new ReplayProgress(host, replay, from);
        while (!host.QuitRequested && replay.Mismatch is null && (limit is null || replay.FramesReplayed < limit))
        {
            var before = replay.FramesReplayed;
            host.RunFrame();
            progress.Show();
            // At the end of the recording the last frame stays on screen until the window closes.
            if (replay.FramesReplayed == before && !paused && limit is not null) break;
        }
        return ReplayRunner.Report(replay, output, error);
    }

    // Runs unseen to just before the frame, draws the last few and saves the picture of the frame asked for.
    private static int Picture(DesktopHost host, RunReplay replay, int frame, string path, TextWriter output, TextWriter error)
    {
        Exception? saveFailure = null;
        var saved = false;
        host.FrameDrawn += h =>
        {
            // Drawn between the frame's updates and its end: the frame on screen is the one being replayed.
            if (replay.FramesReplayed != frame || saved) return;
            try
            {
                h.SaveScreenshot(path);
                saved = true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                saveFailure = ex;
            }
        };
        host.FrameSource = () =>
        {
            host.DrawsFrames = replay.FramesReplayed >= frame - FramesDrawnBeforePicture;
            return replay.Next(out var frameTime, out var realtime) ? (frameTime, realtime) : null;
        };
        var progress = new ReplayProgress(host, replay, frame);
        while (!host.QuitRequested && replay.Mismatch is null && !saved && saveFailure is null && replay.FramesReplayed <= frame)
        {
            var before = replay.FramesReplayed;
            host.RunFrame();
            progress.Show();
            if (replay.FramesReplayed == before) break;
        }
        if (replay.Mismatch is not null) return ReplayRunner.Report(replay, output, error);
        if (saveFailure is not null)
        {
            error.WriteLine($"nursery: the screenshot could not be saved to '{path}' ({saveFailure.Message.TrimEnd('.')}).");
            return 1;
        }
        if (!saved)
        {
            error.WriteLine($"nursery: the replay ended after {replay.FramesReplayed} frames, before frame {frame}; no screenshot was saved.");
            return 1;
        }
        output.WriteLine($"Saved '{path}': frame {frame} of '{replay.Recording.Path}'; every frame up to it matched the recording.");
        return 0;
    }

    // The window keeps the recorded screen's shape, at a size that fits a desktop.
    private static (int Width, int Height) WindowSize(CommandLineOptions options, RunHeader header)
    {
        if (options.Width is { } w && options.Height is { } h) return (w, h);
        var scale = Math.Min(1f, Math.Min(960f / header.ScreenWidth, 960f / header.ScreenHeight));
        return (Math.Max(1, (int)(header.ScreenWidth * scale)), Math.Max(1, (int)(header.ScreenHeight * scale)));
    }

    /// <summary>While frames run unseen, the window shows how far they have got (a bar and its title), a few times a second.</summary>
    private sealed class ReplayProgress(DesktopHost host, RunReplay replay, int target)
    {
        private readonly Stopwatch _since = Stopwatch.StartNew();
        private bool _shown;

        public void Show()
        {
            if (host.DrawsFrames)
            {
                if (_shown) host.Window.SetTitle("Nursery replay");
                _shown = false;
                return;
            }
            if (target <= 0 || (_shown && _since.ElapsedMilliseconds < 100)) return;
            _since.Restart();
            _shown = true;
            host.ShowProgress(replay.FramesReplayed / (float)target);
            host.Window.SetTitle($"Nursery replay: running frame {replay.FramesReplayed} of {target} unseen");
        }
    }
}
