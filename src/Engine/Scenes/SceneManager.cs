namespace Engine.Scenes;

/// <summary>Loads scenes by name or build index, at once or over the next frame.</summary>
public static class SceneManager
{
    /// <summary>Raised after a scene's objects have run their creation and enable calls.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => s_sceneLoaded.Value += value;
        remove => s_sceneLoaded.Value -= value;
    }

    // Each run tells its own listeners.
    private static readonly RunLocal<Action<Scene>?> s_sceneLoaded = new();

    public static Scene ActiveScene => EngineRuntime.Current.Scenes.Active;

    /// <summary>The loaded scene with this name (the active one or the one that survives loads), or null.</summary>
    public static Scene? GetSceneByName(string name)
    {
        var scenes = EngineRuntime.Current.Scenes;
        if (scenes.Active.Name == name) return scenes.Active;
        return scenes.Persistent.Name == name ? scenes.Persistent : null;
    }

    public static int SceneCountInBuildSettings => EngineRuntime.Current.SceneCatalog.BuildOrder.Count;

    /// <summary>Replaces the active scene at the end of this frame (at once outside a frame).</summary>
    public static void LoadScene(string name)
    {
        var runtime = EngineRuntime.Current;
        runtime.SceneCatalog.Request(name, null, runtime.TimeState.FrameCount);
    }

    /// <summary>Loads the scene at a place in the build list, as by name.</summary>
    public static void LoadScene(int buildIndex) => LoadScene(EngineRuntime.Current.SceneCatalog.NameOf(buildIndex));

    /// <summary>Loads over the next frame; <paramref name="completed"/> runs once the new scene is live.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, Action<SceneLoadOperation>? completed = null)
    {
        var runtime = EngineRuntime.Current;
        var operation = new SceneLoadOperation(name);
        if (completed is not null) operation.Completed += completed;
        runtime.SceneCatalog.Request(name, operation, runtime.TimeState.FrameCount + 1);
        return operation;
    }

    /// <summary>Loads the scene at a place in the build list over the next frame.</summary>
    public static SceneLoadOperation LoadSceneAsync(int buildIndex, Action<SceneLoadOperation>? completed = null)
        => LoadSceneAsync(EngineRuntime.Current.SceneCatalog.NameOf(buildIndex), completed);

    /// <summary>
    /// Gets the scene at a place in the build list ready for a later load, in the background and over
    /// the next frames (nothing runs or shows); a build index outside the list is left to the load to report.
    /// </summary>
    public static void PreloadScene(int buildIndex)
    {
        var catalog = EngineRuntime.Current.SceneCatalog;
        if (buildIndex >= 0 && buildIndex < catalog.BuildOrder.Count) catalog.Preload(catalog.NameOf(buildIndex));
    }

    internal static void RaiseLoaded(Scene scene) => s_sceneLoaded.Value?.Invoke(scene);
}
