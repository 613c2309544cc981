/*
 * Lays out an assets folder the way the engine reads it, with scenes and templates in their own
 * subfolders, and starts hosts on it. Tests write their files first, then call Start.
 */
namespace Engine.Tests.Content;

/// <summary>A throwaway assets folder with scene and template files written by a test.</summary>
internal sealed class SceneFolder : IDisposable
{
    private readonly Storage.TempFolder _root = new();

    public SceneFolder()
    {
        Directory.CreateDirectory(System.IO.Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(System.IO.Path.Combine(Root, "templates"));
    }

    public string Root => _root.Path;

    public SceneFolder Scene(string name, string json)
    {
        File.WriteAllText(System.IO.Path.Combine(Root, "scenes", name + ".scene.json"), json);
        return this;
    }

    public SceneFolder Template(string name, string json)
    {
        File.WriteAllText(System.IO.Path.Combine(Root, "templates", name + ".template.json"), json);
        return this;
    }

    /// <summary>
    /// Declare the host after the folder, so that the host is disposed before its files are
    /// deleted.
    /// </summary>
    public EngineHost Start() => new(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, AssetsDirectory = Root, Seed = 1, Modules = [TestModule.Register] });

    public void Dispose() => _root.Dispose();
}
