namespace Engine.Scenes;

/// <summary>A scene built by a piece of code.</summary>
public sealed class CodeSceneSource(Action<Scene> build) : ISceneSource
{
    /// <inheritdoc />
    public void Build(Scene scene) => build(scene);
}
