namespace Engine.Audio;

/// <summary>Turns frame times into whole sample frames, carrying the fraction so no time is lost.</summary>
internal static class AudioFrames
{
    public static int Take(ref double carry, float seconds)
    {
        if (!(seconds > 0f)) return 0;
        carry += seconds * AudioMixer.SampleRate;
        var frames = (int)Math.Min(carry, AudioMixer.SampleRate);
        carry -= frames;
        if (carry > AudioMixer.SampleRate) carry = 0;
        return frames;
    }
}
