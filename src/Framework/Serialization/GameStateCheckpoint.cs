using Engine;

namespace KiruGames.Serialization;

/// <summary>
/// A prepared game state: preference entries a loader writes at the very start of a scene.
/// Kept as a data asset in a template file and referenced as "template:Name".
/// </summary>
public sealed class GameStateCheckpoint : Component
{
    /// <summary>Whether the loader applies this checkpoint at all.</summary>
    public bool isActive = true;

    /// <summary>Apply at every start, not only the first time.</summary>
    public bool alwaysLoadOnAwake = true;

    /// <summary>The entries to write, in order.</summary>
    public List<PreferenceItem> preferenceSnapshot = new();
}
