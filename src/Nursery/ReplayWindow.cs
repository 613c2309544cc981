using Engine;
using Engine.Desktop;

namespace Nursery;

/// <summary>
/// Plays a recording back in the window: the first frames (to <c>--from</c>) run unseen, then the run
/// shows at its recorded pace. Space pauses and resumes, the period key steps one frame while paused,
/// F1 opens the developer overlay; every frame is checked against the recording as headless.
/// </summary>
public static class ReplayWindow
{
    public static int Run(CommandLineOptions options, TextWriter output, TextWriter error)
    {
        using var recording = ReplayRunner.Open(options.Replay!);
        var header = recording.Header;
        var recorded = RunRecordingSettings.ToOptions(header);
        using var scratch = new ReplayScratchFolder();
        var (width, height) = WindowSize(options, header);
        DesktopHost host;
        try
        {
            host = new DesktopHost(new DesktopHostOptions
            {
                Engine = new EngineHostOptions { DataDirectory = scratch.Path, Seed = recorded.Seed, LogToFile = true, Headless = false, Modules = StartupTasks.Modules },
                Window = new WindowOptions { Width = width, Height = height, Title = "Nursery replay" },
            });
        }
        catch (GraphicsUnavailableException ex)
        {
            error.WriteLine($"nursery: {ex.Message}");
            return WindowedRunner.GraphicsUnavailable;
        }
        using (host)
        {
            using var replay = new RunReplay(recording, host.Runtime);
            ReplayRunner.WarnOnOtherBuild(recording, host.Engine, error);
            StartupTasks.PrepareGame(recorded);
            var from = options.From ?? 0;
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
            var limit = options.Frames;
            while (!host.QuitRequested && replay.Mismatch is null && (limit is null || replay.FramesReplayed < limit))
            {
                var before = replay.FramesReplayed;
                host.RunFrame();
                // At the end of the recording the last frame stays on screen until the window closes.
                if (replay.FramesReplayed == before && !paused && limit is not null) break;
            }
            return ReplayRunner.Report(replay, output, error);
        }
    }

    // The window keeps the recorded screen's shape, at a size that fits a desktop.
    private static (int Width, int Height) WindowSize(CommandLineOptions options, RunHeader header)
    {
        if (options.Width is { } w && options.Height is { } h) return (w, h);
        var scale = Math.Min(1f, Math.Min(960f / header.ScreenWidth, 960f / header.ScreenHeight));
        return (Math.Max(1, (int)(header.ScreenWidth * scale)), Math.Max(1, (int)(header.ScreenHeight * scale)));
    }
}
