namespace Engine.Audio;

/// <summary>
/// Where the mix goes. A device output pulls from the mixer on its own thread; a headless one
/// is driven from the main thread once a frame through <see cref="OnFrame"/>.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>A short name for the log ("SDL pulseaudio", "silent").</summary>
    string Name { get; }

    /// <summary>Called at the end of every frame with the frame's real (unscaled) time.</summary>
    void OnFrame(AudioMixer mixer, float unscaledDeltaTime);
}
