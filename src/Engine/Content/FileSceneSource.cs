namespace Engine;

/// <summary>A scene described by a scene file.</summary>
public sealed class FileSceneSource(AssetLibrary assets, string path) : ISceneSource
{
    public string FilePath { get; } = path;

    /// <inheritdoc />
    public void Build(Scene scene) => new SceneLoader(assets, EngineRuntime.Current.Components).LoadSceneFile(FilePath, scene);
}
