namespace KiruGames.PinObjects;

/// <summary>Why a scene component description could not be resolved.</summary>
public enum ComponentFinderError
{
    None = 0,
    SceneNotFound = 1,
    ObjectNotFound = 2,
    ComponentNotFound = 3,
}
