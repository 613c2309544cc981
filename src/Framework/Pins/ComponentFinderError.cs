namespace KiruGames.PinObjects;

/// <summary>Why a scene component description could not be resolved.</summary>
public enum ComponentFinderError
{
    /// <summary>Found.</summary>
    None = 0,
    /// <summary>No loaded scene has the name.</summary>
    SceneNotFound = 1,
    /// <summary>A part of the path names no object.</summary>
    ObjectNotFound = 2,
    /// <summary>The object has no component of that type name.</summary>
    ComponentNotFound = 3,
}
