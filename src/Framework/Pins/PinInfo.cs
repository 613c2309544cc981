using Engine;

namespace KiruGames.PinObjects;

/// <summary>One pinned object: a direct reference, or a scene component found again by its description.</summary>
public sealed class PinInfo : IEquatable<PinInfo>
{
    public const string SceneNotLoadedReason = "Reason: Scene not loaded. Please load the scene first.";
    public const string ObjectNotFoundReason = "Reason: Object not found. Check the path again.";
    public const string ComponentNotFoundReason = "Reason: Component not found. Check the component name again.";
    public const string MissingObjectMessage = "Error trying to find reference to Object. Please check the object again.";

    /// <summary>The column the pin is shown in.</summary>
    public int columnId;
    public bool isFoldout;

    /// <summary>True: described by <see cref="sceneComponentReference"/>; false: by <see cref="objectReference"/>.</summary>
    public bool isSceneReference;

    /// <summary>The direct reference, or the resolved component.</summary>
    public EngineObject? objectReference;

    public SceneComponentReference sceneComponentReference = new();

    [Authored] private ComponentFinderError _finderError;

    public PinInfo()
    {
    }

    public PinInfo(EngineObject objectReference, int columnId = 0)
    {
        this.objectReference = objectReference;
        this.columnId = columnId;
    }

    public PinInfo(SceneComponentReference reference, int columnId = 0)
    {
        sceneComponentReference = reference;
        isSceneReference = true;
        this.columnId = columnId;
    }

    public ComponentFinderError FinderError => _finderError;

    public bool IsSceneReferenceErrorFound => _finderError != ComponentFinderError.None;

    /// <summary>Resolves the scene description when nothing is held yet.</summary>
    public void InitObjectIfNeeded()
    {
        if (objectReference is null) ForceInitSceneObject();
    }

    /// <summary>For a scene pin, resolves the description and keeps the component (or none) and the error.</summary>
    public void ForceInitSceneObject()
    {
        if (!isSceneReference) return;
        objectReference = ComponentFinder.GetComponentByPath(sceneComponentReference, out _finderError);
    }

    public string SceneReferenceErrorMessage()
    {
        if (isSceneReference && IsSceneReferenceErrorFound)
        {
            var reason = _finderError switch
            {
                ComponentFinderError.SceneNotFound => SceneNotLoadedReason,
                ComponentFinderError.ObjectNotFound => ObjectNotFoundReason,
                _ => ComponentNotFoundReason,
            };
            var r = sceneComponentReference;
            return "Error trying to find reference to \n Scene:" + r.SceneName + "\n Object:" + r.Path + "\n Component:" + r.ComponentName + " \n" + reason;
        }
        return objectReference is null ? MissingObjectMessage : string.Empty;
    }

    public override int GetHashCode()
        => isSceneReference ? sceneComponentReference.GetHashCode() : objectReference?.GetHashCode() ?? 0;

    /// <summary>Pins are equal when their hash codes are.</summary>
    public bool Equals(PinInfo? other) => other is not null && other.GetHashCode() == GetHashCode();

    public override bool Equals(object? obj) => obj is PinInfo other && Equals(other);
}
