using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Gets a scene file ready before it is loaded: a worker reads and parses the scene and every template
/// it names (and those name, in turn) into <see cref="AssetLibrary.Prefetched"/>, then the frame loop
/// builds those templates into the template store, one a frame. The load itself finishes what is left
/// first, so the objects of a load come out in the same order however far the preload got. Nothing is
/// reported here: a file or template that fails is met again, and reported, by the load.
/// </summary>
public sealed class ScenePreload
{
    private readonly AssetLibrary _assets;
    private readonly Task<List<string>> _reading;
    private int _built;

    private ScenePreload(string sceneName, AssetLibrary assets, string sceneFile)
    {
        SceneName = sceneName;
        _assets = assets;
        _reading = Task.Run(() => ReadOrNothing(assets, sceneFile));
    }

    /// <summary>The scene this gets ready.</summary>
    public string SceneName { get; }

    /// <summary>Whether every template it found is built (or was tried).</summary>
    public bool IsDone => _reading.IsCompleted && _built >= _reading.Result.Count;

    /// <summary>Starts getting a scene file ready.</summary>
    public static ScenePreload Start(string sceneName, FileSceneSource source) => new(sceneName, source.Assets, source.FilePath);

    /// <summary>A frame's share of the building: once the files are read, templates until a few milliseconds have gone (at least one).</summary>
    public void Step()
    {
        if (!_reading.IsCompleted) return;
        var names = _reading.Result;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_built < names.Count)
        {
            Build(names[_built++]);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= StepMilliseconds) break;
        }
    }

    /// <summary>How long one frame's step may build for before it leaves the rest to the next frame.</summary>
    public const double StepMilliseconds = 8;

    /// <summary>Waits until the worker has read every file (the templates are still built by the frames).</summary>
    internal void WaitForFiles() => _reading.Wait();

    /// <summary>Waits for the files and builds every template not built yet.</summary>
    public void Finish()
    {
        var names = _reading.GetAwaiter().GetResult();
        while (_built < names.Count) Build(names[_built++]);
    }

    /// <summary>Waits for the worker and drops what it read.</summary>
    public void Abandon()
    {
        _reading.Wait();
        _assets.Prefetched.Clear();
    }

    private void Build(string template)
    {
        if (_assets.Templates.IsLoaded(template)) return;
        try
        {
            _assets.Templates.Get(template);
        }
        catch (SceneLoadException)
        {
            // The load builds it again and reports the problems with the scene.
        }
    }

    private static List<string> ReadOrNothing(AssetLibrary assets, string sceneFile)
    {
        try
        {
            return Read(assets, sceneFile);
        }
        catch (Exception)
        {
            // Reading ahead only saves time: whatever broke it (a name no path can hold ...) the load meets and reports.
            assets.Prefetched.Clear();
            return [];
        }
    }

    // Worker: the scene, then each template named anywhere in a file read, breadth first.
    private static List<string> Read(AssetLibrary assets, string sceneFile)
    {
        var names = new List<string>();
        if (!assets.Prefetched.Read(sceneFile, out var scene)) return names;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        CollectTemplateNames(scene, names, seen);
        for (var i = 0; i < names.Count; i++)
        {
            if (assets.Templates.ExistingFileOf(names[i]) is { } file && assets.Prefetched.Read(file, out var template))
                CollectTemplateNames(template, names, seen);
        }
        return names;
    }

    /// <summary>Template names in a scene or template file: "template" keys of objects and "template:Name" references.</summary>
    internal static void CollectTemplateNames(JsonElement element, List<string> names, HashSet<string> seen)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (property.Name == "template" && property.Value.ValueKind == JsonValueKind.String) Add(property.Value.GetString()!, names, seen);
                    else CollectTemplateNames(property.Value, names, seen);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) CollectTemplateNames(item, names, seen);
                break;
            case JsonValueKind.String:
                var text = element.GetString()!;
                if (text.StartsWith("template:", StringComparison.Ordinal)) Add(text["template:".Length..], names, seen);
                break;
        }
    }

    private static void Add(string name, List<string> names, HashSet<string> seen)
    {
        if (name.Length > 0 && seen.Add(name)) names.Add(name);
    }
}
