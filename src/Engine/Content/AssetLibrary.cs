namespace Engine.Content;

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

    /// <summary>Scene and template files read ahead of their load (see <see cref="ScenePreload"/>).</summary>
    public PrefetchedFiles Prefetched { get; } = new();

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
        var buildFile = Path.Combine(ScenesDirectory, BuildListFile);
        if (File.Exists(buildFile)) catalog.SetBuildOrder(ReadBuildList(buildFile, catalog));
    }

    /// <summary>The build list's file name in the scenes folder.</summary>
    public const string BuildListFile = "build.json";

    // The build list decides what starts; a broken one refuses the run rather than guessing.
    private static string[] ReadBuildList(string file, SceneCatalog catalog)
    {
        string[]? names;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file), new System.Text.Json.JsonDocumentOptions
            {
                CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            names = doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Array
                    && doc.RootElement.EnumerateArray().All(e => e.ValueKind == System.Text.Json.JsonValueKind.String)
                ? doc.RootElement.EnumerateArray().Select(e => e.GetString()!).ToArray()
                : null;
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            throw new SceneLoadException("build list", [$"{file}: cannot be read as a list of scene names ({ex.Message.TrimEnd('.')})"]);
        }
        if (names is null) throw new SceneLoadException("build list", [$"{file}: must be a list of scene names, such as [\"Loading\", \"Main\"]"]);
        var unknown = names.Where(n => !catalog.Contains(n)).ToArray();
        if (unknown.Length > 0)
            throw new SceneLoadException("build list", [$"{file}: names no scene file for {string.Join(", ", unknown.Select(n => $"'{n}'"))}"]);
        return names;
    }

    /// <summary>The variable that names the assets folder, overriding the search.</summary>
    public const string AssetsVariable = "GAME_ASSETS";

    /// <summary>The assets folder named by <see cref="AssetsVariable"/>, else the one next to the program or in a folder above it.</summary>
    public static string FindDefaultRoot()
    {
        var fromEnv = Environment.GetEnvironmentVariable(AssetsVariable);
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
