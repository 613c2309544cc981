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

    /// <summary>Keeps the grass fields' density, blade segments and shadow casting on the quality preset's, now and whenever the preset changes.</summary>
    public static void FollowGrassDensity(QualitySettings quality)
    {
        GrassComputeScript.Density = quality.GrassDensity;
        GrassComputeScript.MaxSegments = quality.GrassSegments;
        GrassComputeScript.CastShadows = quality.GrassShadows;
        quality.Changed += preset =>
        {
            GrassComputeScript.Density = preset.GrassDensity;
            GrassComputeScript.MaxSegments = preset.GrassSegments;
            GrassComputeScript.CastShadows = preset.GrassShadows;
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
    /// Takes the data folder for this run (see <see cref="DataFolderLock"/>): a second copy on the same folder
    /// gets a <see cref="DataFolderInUseException"/> before it reads or erases anything.
    /// </summary>
    public static DataFolderLock LockDataFolder(string dataDirectory) => DataFolderLock.Acquire(dataDirectory);

    // The data folder's own files, which no output option may write over (or create first, as a store's log).
    private static readonly string[] s_ownFiles =
    [
        PreferenceDatabase.FileName, PreferenceDatabase.FileName + "-wal", PreferenceDatabase.FileName + "-shm", PreferenceDatabase.FileName + "-journal",
        KiruGames.Analytics.AnalyticsOutbox.FileName, KiruGames.Analytics.AnalyticsOutbox.FileName + "-wal", KiruGames.Analytics.AnalyticsOutbox.FileName + "-shm",
        KiruGames.Analytics.AnalyticsOutbox.FileName + "-journal", ProductName.ToLowerInvariant() + ".log", DataFolderLock.FileName,
    ];

    /// <summary>
    /// Refuses an output path (of <paramref name="option"/>) that is one of the data folder's own files or an
    /// existing file that is not of the option's own kind (its first bytes are not <paramref name="signature"/>):
    /// a recording may replace a recording and a screenshot a PNG, nothing else.
    /// </summary>
    public static void CheckOutputPath(string option, string path, string dataDirectory, ReadOnlySpan<byte> signature, string kind)
    {
        var full = Resolved(path);
        var folder = Resolved(dataDirectory);
        foreach (var own in s_ownFiles)
        {
            if (string.Equals(full, Path.Combine(folder, own), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase))
                throw new CommandLineException($"option '{option}' names '{path}', a file of the game's data folder; choose another path");
        }
        if (!File.Exists(full)) return;
        var head = new byte[signature.Length];
        int read;
        try
        {
            using var existing = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            read = existing.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"option '{option}' cannot write '{path}' ({ex.Message.TrimEnd('.')})");
        }
        if (read == 0 || signature.SequenceEqual(head)) return;
        throw new CommandLineException($"option '{option}' would write over '{path}', which is not {kind}; remove it or choose another path");
    }

    /// <summary>
    /// <see cref="CheckScreenshotPath"/> and <see cref="CheckOutputPath"/> for a run that does not use the player's
    /// data folder itself (a replay): the folder the options name, or the OS's own, is still not written over.
    /// </summary>
    public static void CheckScreenshotOutside(CommandLineOptions options, string path)
    {
        CheckScreenshotPath(path);
        string folder;
        try
        {
            folder = options.DataDirectory ?? DataFolder.Default(ProductName);
        }
        catch (DataFolderException)
        {
            // No data folder to protect; the file's own kind is still checked.
            folder = Path.Combine(Path.GetTempPath(), "no-data-folder");
        }
        CheckOutputPath("--screenshot", path, folder, PngSignature, "a PNG picture");
    }

    // Through links, so a link to the store is the store.
    private static string Resolved(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var target = File.Exists(full) ? File.ResolveLinkTarget(full, returnFinalTarget: true) : Directory.Exists(full) ? Directory.ResolveLinkTarget(full, returnFinalTarget: true) : null;
            if (target is not null) return Path.GetFullPath(target.FullName);
            var parent = Path.GetDirectoryName(full);
            if (parent is not null && Directory.Exists(parent) && Directory.ResolveLinkTarget(parent, returnFinalTarget: true) is { } linked)
                return Path.Combine(linked.FullName, Path.GetFileName(full));
        }
        catch (IOException)
        {
            // A link that cannot be followed: the path as given.
        }
        return full;
    }

    /// <summary>The first bytes of every PNG file.</summary>
    public static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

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
