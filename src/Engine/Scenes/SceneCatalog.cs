namespace Engine.Scenes;

/// <summary>The scenes a run can load, by name and build index, and the loading itself.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, ISceneSource> _sources = new(StringComparer.Ordinal);
    private readonly List<string> _buildOrder = new();
    private PendingLoad? _pending;
    private ScenePreload? _preload;

    public IReadOnlyList<string> BuildOrder => _buildOrder;

    public IEnumerable<string> Names => _sources.Keys;

    /// <summary>Makes a scene loadable by name.</summary>
    public void Register(string name, ISceneSource source) => _sources[name] = source;

    /// <summary>Makes a scene built by code loadable by name.</summary>
    public void Register(string name, Action<Scene> build) => Register(name, new CodeSceneSource(build));

    /// <summary>Sets the build list; each name must be registered.</summary>
    public void SetBuildOrder(IEnumerable<string> names)
    {
        _buildOrder.Clear();
        _buildOrder.AddRange(names);
    }

    /// <summary>Whether a scene of that name is known.</summary>
    public bool Contains(string name) => _sources.ContainsKey(name);

    /// <summary>A scene's place in the build list; -1 when it is not in it.</summary>
    public int BuildIndexOf(string name) => _buildOrder.IndexOf(name);

    /// <summary>The scene at a place in the build list; throws when there is none.</summary>
    public string NameOf(int buildIndex)
        => buildIndex >= 0 && buildIndex < _buildOrder.Count
            ? _buildOrder[buildIndex]
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene has build index {buildIndex}; the build list has {_buildOrder.Count}.");

    /// <summary>Loads a scene now: builds it whole, then replaces the active scene. Throws when it cannot.</summary>
    public Scene LoadNow(EngineRuntime runtime, string name)
    {
        if (!_sources.TryGetValue(name, out var source))
            throw new SceneLoadException(name, [$"no scene named '{name}' exists (known: {string.Join(", ", _sources.Keys.Order())})"]);
        var staging = new Scene(name, BuildIndexOf(name), isLive: false);
        try
        {
            FinishPreload(name);
            using (runtime.Scenes.BuildInto(staging)) source.Build(staging);
        }
        catch
        {
            runtime.Teardown.UnloadScene(staging);
            throw;
        }
        finally
        {
            // Files read ahead serve this one load; later loads read the files again.
            (source as FileSceneSource)?.Assets.Prefetched.Clear();
        }
        runtime.Teardown.UnloadScene(runtime.Scenes.Active);
        runtime.Scenes.ReplaceActive(staging);
        staging.IsLive = true;
        runtime.ActivateRoots(staging);
        SceneManager.RaiseLoaded(staging);
        return staging;
    }

    /// <summary>
    /// Starts getting a scene file ready for a later load (its files read on a worker, its templates
    /// built over the next frames); the load then takes what is ready. Scenes built in code need nothing.
    /// </summary>
    public void Preload(string name)
    {
        if (!_sources.TryGetValue(name, out var source))
            throw new ArgumentException($"No scene named '{name}' exists.", nameof(name));
        if (source is not FileSceneSource file || _preload?.SceneName == name) return;
        _preload?.Abandon();
        _preload = ScenePreload.Start(name, file);
    }

    /// <summary>The preload running now, if any (until its scene loads).</summary>
    internal ScenePreload? ActivePreload => _preload;

    /// <summary>The frame loop's share of a preload.</summary>
    internal void StepPreload()
    {
        if (_preload is null) return;
        _preload.Step();
    }

    private void FinishPreload(string name)
    {
        if (_preload is not { } preload) return;
        _preload = null;
        if (preload.SceneName == name) preload.Finish();
        else preload.Abandon();
    }

    /// <summary>Raised when a scene asked for during play (by name or build index) fails to load.</summary>
    public event Action<Exception>? LoadFailed;

    internal void Request(string name, SceneLoadOperation? operation, int notBeforeFrame)
    {
        if (!_sources.ContainsKey(name))
            throw new ArgumentException($"No scene named '{name}' exists.", nameof(name));
        _pending = new PendingLoad(name, operation, notBeforeFrame);
    }

    internal void ApplyPendingLoad(EngineRuntime runtime)
    {
        if (_pending is not { } p || runtime.TimeState.FrameCount < p.NotBeforeFrame) return;
        _pending = null;
        try
        {
            var scene = LoadNow(runtime, p.Name);
            if (p.Operation is not null) p.Operation.Scene = scene;
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
            if (p.Operation is not null) p.Operation.Error = ex;
            LoadFailed?.Invoke(ex);
        }
        p.Operation?.Complete();
    }

    private sealed record PendingLoad(string Name, SceneLoadOperation? Operation, int NotBeforeFrame);
}
