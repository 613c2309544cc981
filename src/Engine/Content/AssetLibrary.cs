namespace Engine;

/// <summary>The assets folder: scene files, template files, shaders and fonts.</summary>
public sealed class AssetLibrary
{
    public const string SceneSuffix = ".scene.json";
    public const string TemplateSuffix = ".template.json";

    public AssetLibrary(string root)
    {
        Root = Path.GetFullPath(root);
        Templates = new TemplateLibrary(this);
    }

    public string Root { get; }

    public string ScenesDirectory => Path.Combine(Root, "scenes");

    public string TemplatesDirectory => Path.Combine(Root, "templates");

    public TemplateLibrary Templates { get; }

    /// <summary>A path below the asset root.</summary>
    public string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    /// <summary>Registers every scene file and the build order from "scenes/build.json" (a list of names).</summary>
    public void RegisterScenes(SceneCatalog catalog)
    {
        EngineRuntime.Current.Assets = this;
        if (!Directory.Exists(ScenesDirectory)) return;
        foreach (var file in Directory.EnumerateFiles(ScenesDirectory, "*" + SceneSuffix).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file)[..^SceneSuffix.Length];
            catalog.Register(name, new FileSceneSource(this, file));
        }
        var buildFile = Path.Combine(ScenesDirectory, "build.json");
        if (File.Exists(buildFile))
        {
            var names = System.Text.Json.JsonSerializer.Deserialize<string[]>(File.ReadAllText(buildFile)) ?? [];
            catalog.SetBuildOrder(names);
        }
    }

    /// <summary>The assets folder next to the program or in a folder above it (or NURSERY_ASSETS).</summary>
    public static string FindDefaultRoot()
    {
        var fromEnv = Environment.GetEnvironmentVariable("NURSERY_ASSETS");
        if (!string.IsNullOrEmpty(fromEnv)) return fromEnv;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
