namespace Engine.Content;

/// <summary>
/// Templates by name: hierarchies that are never run themselves and are copied by
/// <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/>. Files load on first use.
/// </summary>
public sealed class TemplateLibrary(AssetLibrary assets)
{
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    /// <summary>Whether a template of that name exists.</summary>
    public bool Exists(string name)
        => _templates.ContainsKey(name) || (StaysInside(name) && File.Exists(FileOf(name)));

    /// <summary>The template's root object; throws <see cref="SceneLoadException"/> when its file is not sound.</summary>
    public GameObject Get(string name)
    {
        if (_templates.TryGetValue(name, out var existing) && existing.IsAlive()) return existing;
        if (!StaysInside(name))
            throw new SceneLoadException("template:" + name, [$"template name '{name}' leaves the templates folder; names are plain, such as \"Child\" or \"Rooms/Room1\""]);
        var file = FileOf(name);
        if (!File.Exists(file))
            throw new SceneLoadException("template:" + name, [$"no template named '{name}' exists ({file} is missing)"]);
        if (!_loading.Add(name))
            throw new SceneLoadException("template:" + name, [$"template '{name}' contains itself"]);
        try
        {
            var root = new SceneLoader(assets, EngineRuntime.Current.Components).LoadTemplateFile(file, TemplateScene);
            _templates[name] = root;
            return root;
        }
        finally
        {
            _loading.Remove(name);
        }
    }

    /// <summary>Makes an empty template in code (tests, procedural content).</summary>
    public GameObject Create(string name)
    {
        using (EngineRuntime.Current.Scenes.BuildInto(TemplateScene))
        {
            var root = new GameObject(name);
            _templates[name] = root;
            return root;
        }
    }

    /// <summary>Runs code that builds objects into the template store.</summary>
    public T Build<T>(Func<T> build)
    {
        using (EngineRuntime.Current.Scenes.BuildInto(TemplateScene)) return build();
    }

    /// <summary>Whether the template of that name is built already (and not destroyed).</summary>
    internal bool IsLoaded(string name) => _templates.TryGetValue(name, out var existing) && existing.IsAlive();

    /// <summary>The file of a template name that stays inside the templates folder and exists, else null.</summary>
    internal string? ExistingFileOf(string name)
    {
        if (!StaysInside(name)) return null;
        var file = FileOf(name);
        return File.Exists(file) ? file : null;
    }

    private static Scene TemplateScene => EngineRuntime.Current.Scenes.Templates;

    // Templates come from assets/templates only: no absolute path, no way up, nothing outside.
    private bool StaysInside(string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Contains('\\') || name.Contains(':')) return false;
        if (name.Split('/').Any(part => part is "" or "." or "..")) return false;
        var root = Path.GetFullPath(assets.TemplatesDirectory) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(FileOf(name)).StartsWith(root, StringComparison.Ordinal);
    }

    private string FileOf(string name) => Path.Combine(assets.TemplatesDirectory, name + AssetLibrary.TemplateSuffix);
}
