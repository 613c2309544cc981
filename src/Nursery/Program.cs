/*
 * Turns the command line into one kind of run and its outcome into a process exit code. Main marks
 * the start-up clock and hands the console to Run, which parses the arguments and picks a replay,
 * headless or windowed runner. The runners report bad paths, unusable folders and failed scene
 * loads by throwing, and Run maps those exceptions to a message and a code.
 */
using Engine;

namespace Nursery;

public static class Program
{
    /// <summary>Exit code when the data folder cannot be used (a file, cannot be made, progress cannot be erased).</summary>
    public const int DataFolderUnusable = 5;

    /// <summary>Exit code when another copy of the game is running on the same data folder.</summary>
    public const int DataFolderInUse = 7;

    public static int Main(string[] args)
    {
        // Comes first because the clock's stopwatch starts on first use; the time before that is
        // counted as the runtime's own start.
        StartupClock.Mark("entry");
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The assets folder's variable of earlier builds, still honoured.</summary>
    public const string LegacyAssetsVariable = "NURSERY_ASSETS";

    /// <summary>
    /// Takes its writers as parameters, so output and errors go wherever the caller chooses. An
    /// empty legacy variable counts as unset, and the engine's own variable wins when both exist.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // The engine reads its own neutral variable; the product's older name keeps working.
        if (Environment.GetEnvironmentVariable(AssetLibrary.AssetsVariable) is null && Environment.GetEnvironmentVariable(LegacyAssetsVariable) is { Length: > 0 } legacy)
            Environment.SetEnvironmentVariable(AssetLibrary.AssetsVariable, legacy);
        CommandLineOptions options;
        try
        {
            options = CommandLineParser.Parse(args);
        }
        catch (CommandLineException ex)
        {
            error.WriteLine($"nursery: {ex.Message}. Try --help.");
            return 2;
        }
        // Help returns before a runner is chosen, so no data folder is created or locked for it.
        if (options.Help)
        {
            output.WriteLine(CommandLineParser.Usage);
            return 0;
        }
        try
        {
            // Replay is tested first because --headless applies to it too, selecting the replay
            // without a window rather than a fresh run.
            if (options.Replay is not null)
            {
                if (options.Headless && options.Screenshot is not null)
                {
                    error.WriteLine("nursery: --screenshot draws the replayed frame and needs the window; drop --headless.");
                    return 2;
                }
                return options.Headless ? ReplayRunner.Run(options, output, error) : ReplayWindow.Run(options, output, error);
            }
            if (options.Headless)
            {
                if (options.Screenshot is not null || options.BenchFrames is not null)
                {
                    error.WriteLine("nursery: --screenshot and --bench-frames draw frames and need the window; drop --headless.");
                    return 2;
                }
                return HeadlessRunner.Run(options, output);
            }
            return WindowedRunner.Run(options, output, error);
        }
        catch (SceneLoadException ex)
        {
            error.WriteLine($"nursery: {ex.Message}");
            return 3;
        }
        catch (CommandLineException ex)
        {
            // Reached by problems found only after parsing, such as a --record path naming an
            // existing file that is not a recording; same code 2 as a parse error.
            error.WriteLine($"nursery: {ex.Message}. Try --help.");
            return 2;
        }
        catch (RecordingDamagedException ex)
        {
            error.WriteLine($"nursery: {ex.Message}; nothing more was replayed.");
            return 2;
        }
        catch (DataFolderException ex)
        {
            error.WriteLine($"nursery: {ex.Message}.");
            return DataFolderUnusable;
        }
        catch (DataFolderInUseException ex)
        {
            error.WriteLine($"nursery: {ex.Message}.");
            return DataFolderInUse;
        }
    }
}
