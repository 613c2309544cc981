using Engine;

namespace KiruGames.PinObjects;

/// <summary>One pinned object: a direct reference, or a scene component found again by its description.</summary>
public sealed class PinInfo : IEquatable<PinInfo>
{
    /// <summary>Reason line for a scene that is not loaded.</summary>
    public const string SceneNotLoadedReason = "Reason: Scene not loaded. Please load the scene first.";
    /// <summary>Reason line for a path that names no object.</summary>
    public const string ObjectNotFoundReason = "Reason: Object not found. Check the path again.";
    /// <summary>Reason line for a missing component.</summary>
    public const string ComponentNotFoundReason = "Reason: Component not found. Check the component name again.";
    /// <summary>Message of a direct pin without an object.</summary>
    public const string MissingObjectMessage = "Error trying to find reference to Object. Please check the object again.";

    /// <summary>The column the pin is shown in.</summary>
    public int columnId;
    /// <summary>Whether the pin's detail view is unfolded.</summary>
    public bool isFoldout;

    /// <summary>True: described by <see cref="sceneComponentReference"/>; false: by <see cref="objectReference"/>.</summary>
    public bool isSceneReference;

    /// <summary>The direct reference, or the resolved component.</summary>
    public EngineObject? objectReference;

    /// <summary>The description of a scene component.</summary>
    public SceneComponentReference sceneComponentReference = new();

    [Authored] private ComponentFinderError _finderError;

    /// <summary>An empty direct pin.</summary>
    public PinInfo()
    {
    }

    /// <summary>A direct pin.</summary>
    public PinInfo(EngineObject objectReference, int columnId = 0)
    {
        this.objectReference = objectReference;
        this.columnId = columnId;
    }

    /// <summary>A scene pin, resolved on demand.</summary>
    public PinInfo(SceneComponentReference reference, int columnId = 0)
    {
        sceneComponentReference = reference;
        isSceneReference = true;
        this.columnId = columnId;
    }

    /// <summary>The result of the last resolution.</summary>
    public ComponentFinderError FinderError => _finderError;

    /// <summary>Whether the last resolution failed.</summary>
    public bool IsSceneReferenceErrorFound => _finderError != ComponentFinderError.None;

    /// <summary>Resolves the scene description when nothing live is held (none, or destroyed with its scene).</summary>
    public void InitObjectIfNeeded()
    {
        if (!objectReference.IsAlive()) ForceInitSceneObject();
    }

    /// <summary>For a scene pin, resolves the description and keeps the component (or none) and the error.</summary>
    public void ForceInitSceneObject()
    {
        if (!isSceneReference) return;
        objectReference = ComponentFinder.GetComponentByPath(sceneComponentReference, out _finderError);
    }

    /// <summary>Where and why a scene pin failed, why a direct pin has no object, or the empty text.</summary>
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
        return objectReference.IsAlive() ? string.Empty : MissingObjectMessage;
    }

    /// <summary>The scene reference's hash for a scene pin, else the object's.</summary>
    public override int GetHashCode()
        => isSceneReference ? sceneComponentReference.GetHashCode() : objectReference?.GetHashCode() ?? 0;

    /// <summary>Pins are equal when their hash codes are.</summary>
    public bool Equals(PinInfo? other) => other is not null && other.GetHashCode() == GetHashCode();

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is PinInfo other && Equals(other);
}
