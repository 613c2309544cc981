using Engine;

namespace Nursery;

/// <summary>
/// Plays a recording back headless in a scratch data folder (the player's own progress is never
/// touched), checking every frame's digest; the first frame that differs ends the run naming it.
/// </summary>
public static class ReplayRunner
{
    /// <summary>Exit code when a replay does not match its recording.</summary>
    public const int ReplayDiffers = 6;

    public static int Run(CommandLineOptions options, TextWriter output, TextWriter error)
    {
        using var recording = Open(options.Replay!, error);
        var recorded = RunRecordingSettings.ToOptions(recording.Header);
        using var scratch = new ReplayScratchFolder();
        using var host = new EngineHost(new EngineHostOptions
        {
            DataDirectory = scratch.Path,
            Seed = recorded.Seed,
            LogToFile = true,
            Modules = StartupTasks.Modules,
            ScreenWidth = recording.Header.ScreenWidth,
            ScreenHeight = recording.Header.ScreenHeight,
            // The game behaves as it did under the recorded host (a window pauses on focus loss).
            Headless = !(RunRecordingSettings.HadWindow(recording.Header) ?? false),
        });
        var quality = host.Runtime.GetSubsystem<QualitySettings>();
        RunRecordingSettings.ApplyQuality(recording.Header, quality);
        StartupTasks.FollowGrassDensity(quality);
        using var replay = new RunReplay(recording, host.Runtime);
        WarnOnOtherBuild(recording, host, error);
        // The scene loads as the recording's first input, at the point the recorded run loaded it.
        StartupTasks.PrepareGame(recorded);
        var limit = options.Frames ?? int.MaxValue;
        while (replay.FramesReplayed < limit && replay.Next(out var frameTime, out var realtime))
            host.Runtime.RunFrame(frameTime, realtime, host.Drawing);
        return Report(replay, output, error);
    }

    /// <summary>
    /// Opens a recording; one that cannot be read is a command-line error naming why, and a damaged
    /// one a <see cref="RecordingDamagedException"/> naming the frame (both exit 2).
    /// </summary>
    public static RunRecording Open(string path, TextWriter error)
    {
        try
        {
            var recording = RunRecording.Open(path);
            if (recording.Version < RunRecordingFormat.Version)
                error.WriteLine($"nursery: '{path}' is of format version {recording.Version}, which has no checksums; damage shows only where a field is out of its bounds.");
            return recording;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new CommandLineException($"option '--replay' cannot use '{path}': {ex.Message.TrimEnd('.')}");
        }
    }

    /// <summary>A recording of another build may still replay; if it does not, the frame that differs says so.</summary>
    public static void WarnOnOtherBuild(RunRecording recording, EngineHost host, TextWriter error)
    {
        var now = RunRecordingSettings.Fingerprint(host.Assets.Root);
        if (now != recording.Header.Build)
            error.WriteLine($"nursery: '{recording.Path}' was recorded with another build ({recording.Header.Build}, this is {now}); each frame is still checked.");
    }

    /// <summary>Prints how the replay ended; the exit code says whether every frame matched.</summary>
    public static int Report(RunReplay replay, TextWriter output, TextWriter error)
    {
        if (replay.Mismatch is { } mismatch)
        {
            error.WriteLine($"nursery: the replay of '{replay.Recording.Path}' differs from the recording at {mismatch} ({replay.FramesReplayed} frames matched before it).");
            return ReplayDiffers;
        }
        var cut = replay.Recording.EndsInPartialFrame ? " (the recording ends in a partly written frame, left out)" : "";
        output.WriteLine($"Replayed {replay.FramesReplayed} frames of '{replay.Recording.Path}'; every frame matched the recording{cut}.");
        return 0;
    }
}
