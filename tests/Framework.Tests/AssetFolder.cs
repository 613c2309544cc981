/*
 * Builds a uniquely named temporary directory for one test: chained Scene and Template calls write
 * JSON into it, and Start then runs an engine host on it. Dispose the host before the folder.
 */
using Engine;

namespace KiruGames.Tests;

/// <summary>A throwaway assets folder with scene and template files written by a test.</summary>
internal sealed class AssetFolder : IDisposable
{
    public AssetFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "kg-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
    }

    public string Root { get; }

    public AssetFolder Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".scene.json"), json);
        return this;
    }

    public AssetFolder Template(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "templates", name + ".template.json"), json);
        return this;
    }

    public EngineHost Start() => TestEngine.Start(assets: Root);

    /// <summary>
    /// An IOException, such as one from a file still held open, is swallowed so leftover files
    /// don't fail the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
