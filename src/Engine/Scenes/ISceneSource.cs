namespace Engine.Scenes;

/// <summary>Something that can fill a new scene: a scene file, or code for tests and tools.</summary>
public interface ISceneSource
{
    /// <summary>Creates the scene's objects; throws <see cref="SceneLoadException"/> when the scene is not sound.</summary>
    void Build(Scene scene);
}
