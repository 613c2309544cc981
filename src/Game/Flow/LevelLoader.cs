namespace Game.Flow;

/// <summary>Places a level's content under the container and removes the previous one.</summary>
public sealed class LevelLoader : Behaviour
{
    [Authored] private Transform? _levelContainer;

    /// <summary>Instantiates the template under the container at its origin; none for no template.</summary>
    public GameObject? LoadLevel(GameObject? levelTemplate)
    {
        if (levelTemplate is null) return null;
        var level = EngineObject.Instantiate(levelTemplate, _levelContainer, worldPositionStays: false);
        level.Transform.LocalPosition = Vector3.Zero;
        return level;
    }

    /// <summary>Destroys the container's first child, if any.</summary>
    public void UnloadCurrentLevel()
    {
        if (_levelContainer is null || _levelContainer.ChildCount == 0) return;
        EngineObject.Destroy(_levelContainer.GetChild(0).GameObject);
    }
}
