namespace Engine.Audio;

/// <summary>The headless output: nobody listens, so voices only move on in time.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private double _carry;

    public string Name => "silent";

    public void OnFrame(AudioMixer mixer, float unscaledDeltaTime)
    {
        mixer.Advance(AudioFrames.Take(ref _carry, unscaledDeltaTime));
    }

    public void Dispose()
    {
    }
}
