namespace Engine.Rendering;

/// <summary>What an effect does once it has stopped and its last particle died.</summary>
public enum ParticleStopAction
{
    None,
    /// <summary>Raise <see cref="ParticleSystem.Stopped"/> only.</summary>
    Callback,
    Disable,
    Destroy,
}
