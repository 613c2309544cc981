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

    /// <summary>The modules whose components and scene passes this program's scenes use, after the engine's own.</summary>
    public static readonly IReadOnlyList<Action<ComponentRegistry>> Modules = [GameModule.Register];

    /// <summary>Starts the bot when asked.</summary>
    public static void PrepareGame(CommandLineOptions options)
    {
        if (options.Autoplay) AutoplayBot.Create();
    }

    /// <summary>Removes the preference store (and its journal) from the data folder.</summary>
    public static void EraseSavedProgress(string dataDirectory, TextWriter output)
    {
        var removed = 0;
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            var file = Path.Combine(dataDirectory, PreferenceDatabase.FileName + suffix);
            if (!File.Exists(file)) continue;
            File.Delete(file);
            removed++;
        }
        output.WriteLine(removed > 0 ? $"Saved progress in '{dataDirectory}' was erased." : $"No saved progress in '{dataDirectory}' to erase.");
    }
}
