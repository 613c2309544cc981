using Engine;

namespace Nursery;

/// <summary>Steps shared by the headless and the windowed start.</summary>
public static class StartupTasks
{
    /// <summary>The scene to start: the one asked for, else the first of the build list.</summary>
    public static string ResolveScene(EngineHost host, string? requested)
    {
        var catalog = host.Runtime.SceneCatalog;
        if (requested is not null)
        {
            if (!catalog.Contains(requested))
                throw new SceneLoadException(requested, [$"no scene named '{requested}' exists (known: {string.Join(", ", catalog.Names.Order())})"]);
            return requested;
        }
        if (catalog.BuildOrder.Count > 0) return catalog.BuildOrder[0];
        throw new SceneLoadException("(none)", [$"no scenes were found under '{host.Assets.ScenesDirectory}'"]);
    }

    /// <summary>The product's name: the data folder, the log file ("nursery.log"), the window's title, screenshots.</summary>
    public const string ProductName = "Nursery";

    /// <summary>The modules whose components and scene passes this program's scenes use, after the engine's own.</summary>
    public static readonly IReadOnlyList<Action<ComponentRegistry>> Modules = [GameModule.Register, Samples.SamplesModule.Register];

    /// <summary>
    /// Ends the run when a scene asked for during play (the loading scene's next one) fails to load,
    /// instead of staying on the loading screen; the returned call gives the failure, if any.
    /// </summary>
    public static Func<SceneLoadException?> WatchSceneLoads(EngineRuntime runtime)
    {
        SceneLoadException? failure = null;
        runtime.SceneCatalog.LoadFailed += ex =>
        {
            failure ??= ex as SceneLoadException ?? new SceneLoadException("(unknown)", [ex.Message]);
            Application.Quit();
        };
        return () => failure;
    }

    /// <summary>Keeps the grass fields' density and blade segments on the quality preset's, now and whenever the preset changes.</summary>
    public static void FollowGrassDensity(QualitySettings quality)
    {
        GrassComputeScript.Density = quality.GrassDensity;
        GrassComputeScript.MaxSegments = quality.GrassSegments;
        quality.Changed += preset =>
        {
            GrassComputeScript.Density = preset.GrassDensity;
            GrassComputeScript.MaxSegments = preset.GrassSegments;
        };
    }

    /// <summary>Gives analytics its collector settings and starts the bot when asked.</summary>
    public static void PrepareGame(CommandLineOptions options)
    {
        AnalyticsStartup.Configure(EngineRuntime.Current, options);
        if (options.Autoplay) AutoplayBot.Create();
    }

    /// <summary>
    /// The data folder asked for (or the OS's own), made when missing; a folder that cannot be used is a
    /// <see cref="DataFolderException"/> saying where the path came from.
    /// </summary>
    public static string PrepareDataFolder(CommandLineOptions options)
    {
        var (path, origin) = options.DataDirectory is { } asked ? (asked, "--data-dir") : (DataFolder.Default(ProductName), DataFolder.DefaultOrigin());
        DataFolder.Prepare(path, origin);
        return path;
    }

    /// <summary>
    /// Checks before any frame is drawn that the screenshot can be written where asked, so a long run
    /// does not end in a failure; throws <see cref="CommandLineException"/> naming the problem.
    /// </summary>
    public static void CheckScreenshotPath(string path)
    {
        if (Directory.Exists(path)) throw new CommandLineException($"option '--screenshot' names a folder: '{path}'");
        var existed = File.Exists(path);
        try
        {
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"option '--screenshot' cannot write '{path}' ({ex.Message.TrimEnd('.')})");
        }
    }

    /// <summary>Removes the preference store (and its journal) from the data folder.</summary>
    public static void EraseSavedProgress(string dataDirectory, TextWriter output)
    {
        var removed = 0;
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            var file = Path.Combine(dataDirectory, PreferenceDatabase.FileName + suffix);
            if (!File.Exists(file)) continue;
            try
            {
                File.Delete(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new DataFolderException($"saved progress in '{dataDirectory}' could not be erased ({ex.Message.TrimEnd('.')})");
            }
            removed++;
        }
        output.WriteLine(removed > 0 ? $"Saved progress in '{dataDirectory}' was erased." : $"No saved progress in '{dataDirectory}' to erase.");
    }
}
