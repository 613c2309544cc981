namespace Engine.Audio;

/// <summary>The mixer groups a sound plays in; each has its own volume under the master volume.</summary>
public enum AudioGroup
{
    /// <summary>Game sounds: pickups, children, slots, doors, UI.</summary>
    Effects = 0,

    /// <summary>The background music.</summary>
    Music = 1,
}
