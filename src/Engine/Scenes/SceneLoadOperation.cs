namespace Engine.Scenes;

/// <summary>An asynchronous scene load: done after the scene has been switched in (or has failed).</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; internal set; }

    /// <summary>0 while waiting, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    public Scene? Scene { get; internal set; }

    /// <summary>Why the load failed, when it did.</summary>
    public Exception? Error { get; internal set; }

    /// <summary>Raised once, after the new scene's creation and enable calls.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
