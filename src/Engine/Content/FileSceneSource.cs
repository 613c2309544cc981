namespace Engine.Content;

/// <summary>A scene described by a scene file.</summary>
public sealed class FileSceneSource(AssetLibrary assets, string path) : ISceneSource
{
    public string FilePath { get; } = path;

    /// <summary>The asset folder the file and its templates come from.</summary>
    public AssetLibrary Assets { get; } = assets;

    /// <inheritdoc />
    public void Build(Scene scene) => new SceneLoader(Assets, EngineRuntime.Current.Components).LoadSceneFile(FilePath, scene);
}
