namespace Game.Tests.Support;

/// <summary>
/// An assets folder for a test: the game's real templates, plus scenes and templates the test writes.
/// Small fixtures stay in the test as JSON and still use the real items, children and stations.
/// </summary>
internal sealed class GameAssets : IDisposable
{
    private readonly TempFolder _root = new();

    public GameAssets()
    {
        var real = AssetLibrary.FindDefaultRoot();
        Directory.CreateDirectory(System.IO.Path.Combine(Root, "scenes"));
        var templates = System.IO.Path.Combine(Root, "templates");
        Directory.CreateDirectory(templates);
        foreach (var file in Directory.EnumerateFiles(System.IO.Path.Combine(real, "templates")))
            File.Copy(file, System.IO.Path.Combine(templates, System.IO.Path.GetFileName(file)));
        // The garden's painted grass roots, which its template names.
        var grass = System.IO.Path.Combine(Root, "grass");
        Directory.CreateDirectory(grass);
        foreach (var file in Directory.EnumerateFiles(System.IO.Path.Combine(real, "grass")))
            File.Copy(file, System.IO.Path.Combine(grass, System.IO.Path.GetFileName(file)));
    }

    public string Root => _root.Path;

    public GameAssets Scene(string name, string json)
    {
        File.WriteAllText(System.IO.Path.Combine(Root, "scenes", name + AssetLibrary.SceneSuffix), json);
        return this;
    }

    public GameAssets Template(string name, string json)
    {
        File.WriteAllText(System.IO.Path.Combine(Root, "templates", name + AssetLibrary.TemplateSuffix), json);
        return this;
    }

    public EngineHost Start(string? dataDirectory = null) => GameHost.Start(dataDirectory, Root);

    public void Dispose() => _root.Dispose();
}
